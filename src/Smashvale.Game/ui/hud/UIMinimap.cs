/*
 * Draws the cars around the player as icons that are children of the player's icon. OnLateFrame
 * copies the player's ground position and yaw to dummy, turns the player's icon by the opposite
 * yaw, drops the icons of cars that are gone, then has Place put the others. Place measures in
 * dummy's local space, and the parent icon's rotation brings the offsets back to map directions.
 * OnWake must have set size, hideDistance and dummy before Place can work.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Hud;

/// <summary>
/// The minimap centred on the player: one icon per car, one map unit per metre, cars beyond the map's
/// radius shrinking on its rim and hidden beyond 1.1 times it. The icons of wrecked or removed cars go.
/// </summary>
public sealed class UIMinimap : Component
{
    public const float HideFactor = 1.1f, RimShrink = 0.9f;

    [ThreadStatic] static UIMinimap? instance;

    public record struct MinimapCar(Transform t, RectTransform i, VCK_CarControllerV3? cc);

    /// <summary>The player's icon; every car icon is its child.</summary>
    public Image? player;
    public Transform? playerTransform;
    public SceneObject? carIconPrefab;
    /// <summary>The object shown or hidden as a whole.</summary>
    public SceneObject? map;
    public List<MinimapCar> cars = [];
    public float size;
    public float hideDistance;
    public Transform? dummy;
    public int updatePerFrame;
    public int i;

    public static UIMinimap? I => SceneLookup.Find(ref instance, includeInactive: true);

    protected override void OnWake()
    {
        instance = this;
        // Half the width is the map's radius; a missing RectTransform gives 0.
        size = (GetComponent<RectTransform>()?.Rect.Width ?? 0f) * 0.5f;
        hideDistance = HideFactor * size;
        dummy = new SceneObject("MinimapPlayerDummy").Transform;
    }

    protected override void OnStart() => carIconPrefab?.SetActive(false);

    /// <summary>
    /// The dummy is a separate scene object, given no parent here, so it has to be destroyed by
    /// hand.
    /// </summary>
    protected override void OnDestroy()
    {
        if (dummy != null && dummy.Owner.IsAlive) Owner.World?.Destroy(dummy.Owner);
    }

    public void AddCar(Transform t)
    {
        if (carIconPrefab == null || player == null) return;
        var icon = World.Instantiate(carIconPrefab, player.Transform);
        icon.Transform.LocalScale = Vector3.One;
        icon.SetActive(true);
        var rt = icon.GetComponent<RectTransform>() ?? icon.AddComponent<RectTransform>();
        cars.Add(new MinimapCar(t, rt, t.Owner.GetComponent<VCK_CarControllerV3>()));
        updatePerFrame = cars.Count;
    }

    /// <summary>
    /// Matches by transform, so a colour has an effect only after AddCar has made the icon.
    /// </summary>
    public void SetIconColor(Transform t, Color color)
    {
        foreach (var c in cars)
            if (c.t == t && c.i.Owner.GetComponent<Image>() is { } img) img.Color = color;
    }

    public void SetPlayerTransform(Transform t) => playerTransform = t;

    public void Toggle(bool show) => map?.SetActive(show);

    protected override void OnLateFrame()
    {
        float playerYaw = 0f;
        if (playerTransform != null && playerTransform.Owner.IsAlive && dummy != null)
        {
            var p = playerTransform.Position;
            playerYaw = Rotation.Yaw(playerTransform.LocalRotation);
            dummy.SetPositionAndRotation(new Vector3(p.X, 0f, p.Z), Rotation.Euler(0f, playerYaw, 0f));
            if (player != null) player.Transform.LocalRotation = Rotation.Euler(0f, 0f, -playerYaw);
        }
        // Runs before the placing loop, because Place reads the car's transform and writes to the
        // icon.
        DropGoneCars();
        // updatePerFrame equals the car count after the drop, so i goes once round the list and
        // each car is placed once a frame.
        for (int n = 0; n < updatePerFrame && cars.Count > 0; n++)
        {
            i = (i + 1) % cars.Count;
            Place(cars[i], playerYaw);
        }
    }

    void Place(in MinimapCar car, float playerYaw)
    {
        if (dummy == null) return;
        var w = car.t.Position;
        var p = dummy.InverseTransformPoint(new Vector3(w.X, 0f, w.Z));
        // Local Z goes to the icon's X and local X, negated, to its Y: a car at local (3, 0, 10)
        // lands at (10, -3).
        var q = new Vector2(p.Z, -p.X);
        float d = q.Length();
        bool show = d < hideDistance;
        if (car.i.Owner.ActiveSelf != show) car.i.Owner.SetActive(show);
        if (d > size)
        {
            car.i.AnchoredPosition = d > 0f ? q / d * size : Vector2.Zero;
            float span = hideDistance - size;
            // With size 100, hideDistance is 110: at d = 105 the icon sits on the rim at 1 - 0.9 *
            // 0.5 = 0.55 of full scale.
            float s = 1f - RimShrink * (span > 0f ? Mathf.Clamp01((d - size) / span) : 1f);
            car.i.Scale = new Vector2(s, s);
        }
        else
        {
            car.i.AnchoredPosition = q;
            car.i.Scale = Vector2.One;
        }
        // Relative to the player's icon, so that on the map the icon turns with its car.
        car.i.Transform.LocalRotation = Rotation.Euler(0f, 0f, playerYaw - Rotation.Yaw(car.t.LocalRotation));
    }

    /// <summary>Icons of wrecked or removed cars go.</summary>
    void DropGoneCars()
    {
        for (int k = cars.Count - 1; k >= 0; k--)
        {
            var c = cars[k];
            if (c.t.Owner.IsAlive && c.cc is not { destroyed: true }) continue;
            if (c.i.IsAlive) World.Destroy(c.i.Owner);
            cars.RemoveAt(k);
        }
        updatePerFrame = cars.Count;
        if (cars.Count > 0) i %= cars.Count;
    }
}
