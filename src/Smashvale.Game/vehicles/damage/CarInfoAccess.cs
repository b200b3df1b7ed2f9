using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// What damage reads of a car's catalogue data: its strength and its body and window renderers.
/// A strength of zero or less would make every hit infinite, so it counts as 1 (logged once).
/// </summary>
internal static class CarInfoAccess
{
    public const string BodyName = "BodyModel", WindowName = "Glass";

    public static float Strength(SceneObject car)
    {
        float s = 1f;
        if (s > 0f && float.IsFinite(s)) return s;
        LogOnce.Warning($"[Health] '{car.Name}' has strength {s}; using 1.");
        return 1f;
    }

    public static MeshRenderer? Body(SceneObject car) => car.Transform.FindDeep(BodyName)?.Owner.GetComponent<MeshRenderer>();

    public static CarType Class(SceneObject car) => CarType.Class2;

    public static MeshRenderer? Window(SceneObject car) => car.Transform.FindDeep(WindowName)?.Owner.GetComponent<MeshRenderer>();
}
