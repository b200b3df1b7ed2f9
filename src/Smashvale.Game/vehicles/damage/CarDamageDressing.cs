using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Game.Core;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Sounds;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// Dresses every car template as it is built: hit points, a damage zone on each part box, the body's
/// deformer with its vertex groups, the crash sensor, the exhaust with its flame light, the loose parts
/// flung at death, and the engine sounds of the car's class when the template names none.
/// </summary>
public static class CarDamageDressing
{
    public const string PartsName = "Parts", ExhaustName = "Exhaust", FlameLightName = "FlameLight";
    /// <summary>Pieces of the body that fly off when the car dies.</summary>
    public static readonly string[] LoosePieces = ["Kit", "LightBar"];

    // Full hit points of every car: ordinary 40–60 km/h rams take 1–3, so a match runs a few minutes.
    public const float MaxHealth = 35f, MinCollisionForce = 3f;

    public static readonly CarDresser Dresser = new("damage", Dress);

    public static void Dress(SceneObject car)
    {
        if (car.GetComponent<CarCollision>() != null) return;
        car.AddComponent<Health>(h =>
        {
            h.maxHealth = MaxHealth;
            h.disconnectOnDeath = [.. LoosePieces.Select(n => car.Transform.FindDeep(n)?.Owner).OfType<SceneObject>()];
        });
        var parts = Parts(car);
        MeshDeform? deformer = null;
        var info = car.GetComponent<CarInfo>();
        if (info?.bodyMR is { } body)
        {
            deformer = car.AddComponent<MeshDeform>(d => d.meshFilters = [body]);
            deformer.EditorSetup();
        }
        car.AddComponent<CarCollision>(c =>
        {
            c.carParts = parts;
            c.minCollisionForce = MinCollisionForce;
            c.meshDeformer = deformer;
        });
        if (car.Transform.FindDeep(ExhaustName) is { } pipe) Exhaust(pipe.Owner);
        if (car.GetComponent<VCK_CarControllerV3>() is { } cc && cc.engineClipOn == null)
        {
            var (on, off, idle, start) = CarSoundBank.EngineClips(info?.typeCar ?? CarType.Class2);
            cc.engineClipOn = on;
            cc.engineClipOff = off;
            cc.engineClipIdle = idle;
            cc.engineStartClip = start;
        }
    }

    /// <summary>A zone on each box under "Parts" named after a part: the engine's and the wheels' of their own kinds.</summary>
    static CarPart[] Parts(SceneObject car)
    {
        var group = car.Transform.Find(PartsName);
        if (group == null) return [];
        var list = new List<CarPart>();
        foreach (var child in group.Children)
        {
            if (!Enum.TryParse<Part>(child.Owner.Name, out var part) || child.Owner.GetComponent<BoxCollider>() == null) continue;
            CarPart zone = part switch
            {
                Part.Engine => child.Owner.AddComponent<CarPartEngine>(p => p.part = part),
                Part.Body => child.Owner.AddComponent<CarPart>(p => p.part = part),
                _ => child.Owner.AddComponent<CarPartWheel>(p => p.part = part),
            };
            list.Add(zone);
        }
        return [.. list];
    }

    static void Exhaust(SceneObject pipe)
    {
        var glow = new SceneObject(FlameLightName);
        glow.Transform.SetParent(pipe.Transform, false);
        glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        var light = glow.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 4f; l.Intensity = 0f; l.Color = new Color(1f, 0.45f, 0.1f); });
        pipe.AddComponent<VCK_Exhaust>(e => e.flameLight = light);
    }
}
