/*
 * Fits a car template with its weapon hardware, placed from the car's own profile so that it suits
 * any body shape. Build creates the launch point and three attachment groups under the root, hides
 * the groups, and then hands both to the Weapon component. Piece makes the visible boxes and Child
 * the positioned objects beneath them. Along the profile, t runs from 0 at the nose to 1 at the
 * tail, while the nose lies at +z.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Game.Content.Weapons;

/// <summary>
/// What every car template carries for the weapons: the launch point over the nose (tilted up a little, so
/// a thrown bomb lobs), the rocket's target cone, and the attachments the garage fits by id: 0 a ram bar
/// on the nose, 1 spikes on the roof, 2 blades along the sides. All attachments start hidden.
/// </summary>
public static class WeaponMounts
{
    public const string SpawnPointName = "ProjectileSpawn";
    /// <summary>Degrees the launch point is tilted above level.</summary>
    public const float LaunchTilt = 6f;

    static readonly Vector4 Iron = new(0.28f, 0.29f, 0.31f, 1f), Chrome = new(0.78f, 0.8f, 0.83f, 1f);

    public static void Build(SceneObject root, CarShape shape)
    {
        float halfL = shape.Length * 0.5f;
        var nose = shape.At(0.02f);
        var hood = shape.At(0.15f);
        // Placed 1.1 m ahead of the nose and 0.25 m above the hood, so a projectile starts clear
        // of the car's own body.
        var spawn = Child(root, SpawnPointName, new Vector3(0f, hood.Top + 0.25f, halfL + 1.1f));
        spawn.Transform.LocalRotation = Rotation.Euler(-LaunchTilt, 0f, 0f);

        var list = Child(root, "Attachments", Vector3.Zero);
        var ram = Child(list, "RamBar", new Vector3(0f, (nose.Bottom + nose.Top) * 0.5f, halfL + 0.12f));
        Piece(ram, "Bar", new Vector3(0f, 0f, 0f), new Vector3(shape.Width * 0.95f, 0.14f, 0.14f), Chrome);
        Piece(ram, "PostL", new Vector3(-shape.Width * 0.3f, 0f, -0.08f), new Vector3(0.1f, 0.34f, 0.2f), Iron);
        Piece(ram, "PostR", new Vector3(shape.Width * 0.3f, 0f, -0.08f), new Vector3(0.1f, 0.34f, 0.2f), Iron);

        // Mid-length is the fallback for a profile without a roof section; otherwise the first
        // roof section counts, moved back by 0.08 of the length.
        float roofT = 0.5f;
        foreach (var s in shape.Profile) if (s.Section == Section.Roof) { roofT = s.T + 0.08f; break; }
        var roof = shape.At(roofT);
        // Turns t into z: with a 4 m car and roofT 0.48, the spikes sit at 4 * 0.02 = 0.08 m ahead
        // of the centre.
        var spikes = Child(list, "RoofSpikes", new Vector3(0f, roof.Top, shape.Length * (0.5f - roofT)));
        for (int i = 0; i < 6; i++)
        {
            // Two rows of three: i % 3 picks the column and the integer division i / 3 the row.
            // Spike 5 gets x = a quarter of the width and z = 0.3.
            float x = (i % 3 - 1) * shape.Width * 0.25f, z = (i / 3 - 0.5f) * 0.6f;
            var spike = Piece(spikes, "Spike" + i, new Vector3(x, 0.12f, z), new Vector3(0.08f, 0.26f, 0.08f), Chrome);
            spike.Transform.LocalRotation = Rotation.Euler(0f, 45f, 0f);
        }

        var belt = shape.At(0.5f);
        var blades = Child(list, "SideBlades", new Vector3(0f, belt.Bottom + 0.15f, 0f));
        foreach (float side in new[] { -1f, 1f })
            Piece(blades, side < 0 ? "Left" : "Right", new Vector3(side * (shape.Width * 0.5f + 0.06f), 0f, 0f), new Vector3(0.05f, 0.1f, shape.Length * 0.55f), Chrome);

        // The position in this array is the attachment's id, so a new one belongs at the end.
        SceneObject?[] attachments = [ram, spikes, blades];
        foreach (var a in attachments) a!.SetActive(false);
        root.AddComponent<Weapon>(w => { w.projectileSpawnPoint = spawn.Transform; w.listWeapon = attachments; });
        root.AddComponent<FOV>();
    }

    static SceneObject Piece(SceneObject parent, string name, Vector3 at, Vector3 size, Vector4 colour)
    {
        var o = Child(parent, name, at);
        // The key holds the size to the millimetre and only the red part of the colour, which is
        // enough to tell Iron (0.28) from Chrome (0.78). A post gives "Mount0.1x0.34x0.2_0.28". A
        // further colour needs a red value of its own, or a longer key.
        string key = $"Mount{size.X:0.###}x{size.Y:0.###}x{size.Z:0.###}_{colour.X:0.##}";
        o.AddComponent<MeshRenderer>(m =>
        {
            m.SharedMesh = CarMeshes.Named(key, () => CarMeshes.Box(size, colour));
            m.SharedMaterial = CarMaterials.Plain("Attachment");
        });
        return o;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }
}
