/*
 * Keeps a floating health bar for each registered car. AddCar clones the template bar and stores
 * it with the car's transform, health and controller; OnLateFrame then goes through that list,
 * drops the entries whose car is gone or wrecked, and places and fills the others through the
 * current camera.
 */
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Vehicles.Damage;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Hud;

/// <summary>Health bars over the opponents' cars, placed where the driving camera sees each car; a bar goes when its car's health is gone or the car is wrecked.</summary>
public sealed class UIHealthAI : Component
{
    [ThreadStatic] static UIHealthAI? instance;

    public record struct HealthIndicator(Transform car, Health? h, RectTransform rT, Image? img, VCK_CarControllerV3? cc);

    public RectTransform? canvasRT;
    /// <summary>The template bar: its first child's image is the fill.</summary>
    public SceneObject? indicatorPrefab;
    public List<HealthIndicator> indicators = [];
    /// <summary>Added to the car's position: where over the car the bar floats.</summary>
    public Vector3 indicatorOffset = new(0f, 2.2f, 0f);

    public static UIHealthAI? I => SceneLookup.Find(ref instance, includeInactive: true);

    protected override void OnStart() => indicatorPrefab?.SetActive(false);

    public void AddCar(Health? h, Transform t)
    {
        if (indicatorPrefab == null) return;
        var bar = World.Instantiate(indicatorPrefab, indicatorPrefab.Transform.Parent);
        bar.Transform.LocalScale = indicatorPrefab.Transform.LocalScale;
        bar.SetActive(true);
        var rt = bar.GetComponent<RectTransform>() ?? bar.AddComponent<RectTransform>();
        // A template without a child gives a null image: its bar is still moved, but no fill is
        // set.
        var img = bar.Transform.ChildCount > 0 ? bar.Transform.GetChild(0).Owner.GetComponent<Image>() : null;
        indicators.Add(new HealthIndicator(t, h, rt, img, t.Owner.GetComponent<VCK_CarControllerV3>()));
    }

    protected override void OnLateFrame()
    {
        var cam = CarPieces.CurrentCamera();
        // Backwards, because Remove shifts the later entries down by one, and those have already
        // been handled.
        for (int i = indicators.Count - 1; i >= 0; i--)
        {
            var ind = indicators[i];
            if (!ind.car.Owner.IsAlive || !ind.rT.IsAlive || ind.cc is { destroyed: true })
            {
                Remove(i);
                continue;
            }
            if (cam == null) continue;
            var v = cam.WorldToViewportPoint(ind.car.Position + indicatorOffset);
            // A positive Z means the point is in front of the camera. Behind it the projected X
            // and Y would put the bar in a false place, so the else branch switches the fill image
            // off.
            if (v.Z > 0f)
            {
                var at = new Vector2(v.X, v.Y);
                // Both anchors at one point pin the bar to that fraction of its parent: (0.5, 0.5)
                // is the middle.
                ind.rT.AnchorMin = at;
                ind.rT.AnchorMax = at;
                float fill = CarPieces.Read(ind.h).Fraction;
                if (fill <= 0f)
                {
                    Remove(i);
                    continue;
                }
                if (ind.img != null)
                {
                    ind.img.FillAmount = fill;
                    ind.img.Enabled = true;
                }
            }
            else if (ind.img != null) ind.img.Enabled = false;
        }
    }

    void Remove(int i)
    {
        var rt = indicators[i].rT;
        if (rt.IsAlive) rt.Owner.SetActive(false);
        indicators.RemoveAt(i);
    }
}
