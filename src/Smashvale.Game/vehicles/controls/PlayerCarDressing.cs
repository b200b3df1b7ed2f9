using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// Puts the player's controls and the driving cameras' anchors on a car template (the match managers
/// take the controls off opponents), and the police car's siren.
/// </summary>
public static class PlayerCarDressing
{
    public const string CameraFP = "CameraFP", CameraHood = "CameraHood", CameraWheelL = "CameraWheelL", CameraWheelR = "CameraWheelR", Camera3rdP = "Camera3rdP";

    public static readonly CarDresser Dresser = new("player controls", Dress);

    /// <summary>Dresses one car template as it is built (see <see cref="CarDressers"/>).</summary>
    public static void Dress(SceneObject car)
    {
        if (car.GetComponent<CarPlayer>() != null) return;
        var cc = car.GetComponent<VCK_CarControllerV3>();
        var info = car.GetComponent<CarInfo>();
        var bounds = info?.bodyMR?.SharedMesh?.Bounds;
        float height = bounds?.Max.Y ?? 1.4f, halfWidth = bounds?.Max.X ?? 0.9f;
        var root = car.Transform;
        Vector3 Local(Transform? t, Vector3 fallback) => t == null ? fallback : root.InverseTransformPoint(t.Position);
        var front = Local(cc?.FrontLeftWheelTransform, new Vector3(-halfWidth, 0.35f, 1.3f));
        var steering = Local(cc?.steeringWheel, new Vector3(-0.35f, height * 0.7f, 0.1f));

        car.AddComponent<CarPlayer>(p =>
        {
            // The driver's eye over the steering wheel, a little forward so the view clears the cabin.
            p.cameraFP = Anchor(car, CameraFP, new Vector3(steering.X, height * 0.86f, steering.Z + 0.15f));
            p.cameraHood = Anchor(car, CameraHood, new Vector3(0f, height * 0.72f, front.Z * 0.6f));
            // Low beside the front wheels, out from the flank and behind the wheel, looking ahead.
            p.cameraWheelL = Anchor(car, CameraWheelL, new Vector3(-halfWidth - 0.45f, front.Y + 0.1f, front.Z - 1.4f));
            p.cameraWheelR = Anchor(car, CameraWheelR, new Vector3(halfWidth + 0.45f, front.Y + 0.1f, front.Z - 1.4f));
            p.camera3rdP = Anchor(car, Camera3rdP, new Vector3(0f, height * 0.42f, 0f));
        });
        if (info?.saveID == CarIds.Police && car.GetComponentInChildren<Widgets.PoliceSiren>(true) == null) AddSiren(car, height);
    }

    /// <summary>The police car's siren: flashing red and blue lamps over the roof, off until switched on.</summary>
    static void AddSiren(SceneObject car, float height)
    {
        var bar = car.Transform.FindDeep("LightBar");
        var siren = new SceneObject("Siren") { Layer = car.Layer };
        siren.Transform.SetParent(bar ?? car.Transform, false);
        siren.Transform.LocalPosition = bar != null ? new Vector3(0f, 0.25f, 0f) : new Vector3(0f, height + 0.3f, 0f);
        Light Lamp(string name, float x, Color colour)
        {
            var o = new SceneObject(name) { Layer = car.Layer };
            o.Transform.SetParent(siren.Transform, false);
            o.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            return o.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = colour; l.Range = 14f; l.Intensity = 0f; });
        }
        var red = Lamp("Red", -0.35f, new Color(1f, 0.1f, 0.1f));
        var blue = Lamp("Blue", 0.35f, new Color(0.15f, 0.3f, 1f));
        siren.AddComponent<Widgets.SirenLights>(s => { s.red = red; s.blue = blue; });
        siren.SetActive(false);
        car.AddComponent<Widgets.PoliceSiren>(p => p.sirenGo = siren);
    }

    static Transform Anchor(SceneObject car, string name, Vector3 local)
    {
        var existing = car.Transform.Find(name);
        if (existing != null) return existing;
        var o = new SceneObject(name) { Layer = car.Layer };
        o.Transform.SetParent(car.Transform, false);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }
}
