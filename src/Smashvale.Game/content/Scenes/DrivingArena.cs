using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// The open driving arena: a walled square of tarmac with ramps, a jump and its landing, a banked wall,
/// pillars to swerve round and stacks of crates and rows of cones to smash through.
/// </summary>
public static class DrivingArena
{
    public const float Size = 300f, WallHeight = 4f;
    /// <summary>Where the player's car starts, facing +z.</summary>
    public static readonly Vector3 Spawn = new(0f, 0.2f, -110f);

    static readonly Color Tarmac = new(0.36f, 0.37f, 0.4f);
    static readonly Color Concrete = new(0.72f, 0.7f, 0.66f);
    static readonly Color RampYellow = new(0.95f, 0.75f, 0.2f);
    static readonly Color Crate = new(0.7f, 0.48f, 0.25f);
    static readonly Color Cone = new(1f, 0.45f, 0.1f);
    static readonly Color Pillar = new(0.3f, 0.5f, 0.75f);

    /// <summary>The arena; without <paramref name="features"/> only its floor, walls and light (a clear strip for tuning runs).</summary>
    public static void Build(bool features = true)
    {
        GraphicsScene.Of(World.Current).AmbientLight = new Color(0.42f, 0.45f, 0.52f);
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.05f; l.Color = new Color(1f, 0.97f, 0.9f); });

        Ground();
        Walls();
        if (!features) return;
        Ramps();
        Obstacles();
    }

    static void Ground()
    {
        var g = Static("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(Size, 1f, Size), Tarmac, PhysicsLayers.Ground);
        var material = g.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.MainTexture = GroundTexture.Value;
        material.MainTextureTiling = new Vector2(Size / 10f, Size / 10f);
    }

    static void Walls()
    {
        float h = Size / 2f;
        Static("WallNorth", new Vector3(0f, WallHeight / 2f, h), new Vector3(Size, WallHeight, 1f), Concrete);
        Static("WallSouth", new Vector3(0f, WallHeight / 2f, -h), new Vector3(Size, WallHeight, 1f), Concrete);
        Static("WallEast", new Vector3(h, WallHeight / 2f, 0f), new Vector3(1f, WallHeight, Size), Concrete);
        Static("WallWest", new Vector3(-h, WallHeight / 2f, 0f), new Vector3(1f, WallHeight, Size), Concrete);
    }

    static void Ramps()
    {
        // Straight ahead of the start: a kicker, then a big jump with a landing ramp beyond.
        Ramp("Kicker", new Vector3(0f, 0f, -70f), 8f, 6f, 12f, 0f);
        Ramp("Jump", new Vector3(0f, 0f, -10f), 10f, 14f, 18f, 0f);
        Ramp("Landing", new Vector3(0f, 0f, 30f), 10f, 16f, 10f, 180f);
        // Side ramps and a bank round the east side.
        Ramp("RampWest", new Vector3(-60f, 0f, -40f), 12f, 10f, 15f, 90f);
        Ramp("RampEast", new Vector3(60f, 0f, 40f), 12f, 10f, 15f, -90f);
        var bank = Static("Bank", new Vector3(130f, 2f, 0f), new Vector3(14f, 1f, 120f), RampYellow);
        bank.Transform.Rotation = Rotation.Euler(0f, 0f, 22f);
    }

    /// <summary>A ramp rising along its forward (yaw <paramref name="yaw"/>) to <paramref name="angle"/> degrees over <paramref name="length"/>.</summary>
    static void Ramp(string name, Vector3 foot, float width, float length, float angle, float yaw)
    {
        const float thickness = 1f;
        var turn = Rotation.Euler(0f, yaw, 0f);
        var tilt = Rotation.Euler(-angle, 0f, 0f);
        // The top face's near edge rests on the ground at the foot.
        var centreLocal = Vector3.Transform(new Vector3(0f, -thickness / 2f, length / 2f), tilt);
        var ramp = Static(name, foot + Vector3.Transform(centreLocal, turn), new Vector3(width, thickness, length), RampYellow);
        ramp.Transform.Rotation = turn * tilt;
    }

    static void Obstacles()
    {
        // Pillars along both sides of the start straight.
        for (int i = 0; i < 6; i++)
        {
            Static("PillarL" + i, new Vector3(-22f, 2f, -100f + i * 30f), new Vector3(2f, 4f, 2f), Pillar);
            Static("PillarR" + i, new Vector3(22f, 2f, -85f + i * 30f), new Vector3(2f, 4f, 2f), Pillar);
        }
        // Crate stacks to smash.
        CrateStack(new Vector3(-40f, 0f, 60f));
        CrateStack(new Vector3(40f, 0f, -60f));
        CrateStack(new Vector3(0f, 0f, 90f));
        // A slalom of cones west of the start.
        for (int i = 0; i < 10; i++) Loose("Cone" + i, new Vector3(-45f + (i % 2) * 4f, 0.4f, -120f + i * 10f), new Vector3(0.5f, 0.8f, 0.5f), Cone, 8f);
    }

    static void CrateStack(Vector3 at)
    {
        for (int layer = 0; layer < 3; layer++)
            for (int x = 0; x < 3 - layer; x++)
                Loose($"Crate{at.X}_{at.Z}_{layer}_{x}", at + new Vector3((x - (2 - layer) / 2f) * 1.3f, 0.6f + layer * 1.2f, 0f), new Vector3(1.2f), Crate, 40f);
    }

    static readonly Mesh Cube = MeshShapes.Cube(1f, "ArenaCube");
    static readonly Lazy<Texture> GroundTexture = new(() =>
    {
        // Pale lines on a 64-pixel tile every 10 m, so speed shows on the ground.
        var t = new Texture(64, 64, new Color32(255, 255, 255), "ArenaGround") { Wrap = TextureWrap.Repeat };
        for (int i = 0; i < 64; i++)
        {
            t.SetPixel(i, 0, new Color32(200, 200, 190));
            t.SetPixel(0, i, new Color32(200, 200, 190));
            t.SetPixel(i, 1, new Color32(225, 225, 215));
            t.SetPixel(1, i, new Color32(225, 225, 215));
        }
        t.Apply();
        return t;
    });

    static SceneObject Static(string name, Vector3 position, Vector3 size, Color color, int layer = PhysicsLayers.Default)
    {
        var o = Shape(name, position, size, color, layer);
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        return o;
    }

    static SceneObject Loose(string name, Vector3 position, Vector3 size, Color color, float mass)
    {
        var o = Static(name, position, size, color);
        o.AddComponent<RigidBody>(b => { b.Mass = mass; b.AngularDamping = 0.2f; });
        return o;
    }

    static SceneObject Shape(string name, Vector3 position, Vector3 size, Color color, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = Cube; r.SharedMaterial = new Material(name, color); });
        return o;
    }
}
