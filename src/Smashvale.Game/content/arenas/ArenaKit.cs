using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Content.Arenas;

/// <summary>
/// The pieces arenas are built from: textured ground, walls, ramps, blocks, tyre stacks, loose props.
/// Each piece is a child of the variant's root, so the track loader switches a variant as a whole.
/// </summary>
public sealed class ArenaKit(Transform root)
{
    public static readonly Mesh Cube = MeshShapes.Cube(1f, "ArenaCube");
    public static readonly Mesh Tyre = Cylinder(0.45f, 0.35f, 14, "ArenaTyre");
    public static readonly Mesh Drum = Cylinder(0.35f, 0.9f, 12, "ArenaDrum");

    public Transform Root { get; } = root;

    /// <summary>The ground: a textured floor of <paramref name="size"/> with its collider a metre thick below it.</summary>
    public SceneObject Ground(string name, Vector2 size, Texture texture, float tileMetres, string material)
    {
        var g = Child(name, new Vector3(0f, 0f, 0f));
        g.Layer = PhysicsLayers.Ground;
        g.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = MeshShapes.Grid(size.X, size.Y, 8, name + "Mesh");
            r.SharedMaterial = new Material(name, Color.White)
            {
                MainTexture = texture,
                MainTextureTiling = new Vector2(size.X / tileMetres, size.Y / tileMetres),
            };
        });
        g.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(size.X, 1f, size.Y);
            c.Center = new Vector3(0f, -0.5f, 0f);
            c.Material = GroundMaterial(material);
        });
        return g;
    }

    /// <summary>The physics material of a ground type of the settings; a plain one of that name when none is loaded.</summary>
    public static PhysicsMaterial GroundMaterial(string name) => GameSettings.I?.GroundMaterial(name) ?? new PhysicsMaterial(name);

    /// <summary>A static block centred at <paramref name="at"/>, turned by <paramref name="yaw"/>, tinted or textured.</summary>
    public SceneObject Block(string name, Vector3 at, Vector3 size, Color color, float yaw = 0f, Texture? texture = null, float tileMetres = 0f, int layer = PhysicsLayers.Default)
    {
        var o = Child(name, at);
        o.Layer = layer;
        o.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = Cube;
            var m = new Material(name, color);
            if (texture != null)
            {
                m.MainTexture = texture;
                if (tileMetres > 0f) m.MainTextureTiling = new Vector2(MathF.Max(1f, MathF.Round(MathF.Max(size.X, size.Z) / tileMetres)), MathF.Max(1f, MathF.Round(size.Y / tileMetres)));
            }
            r.SharedMaterial = m;
        });
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        return o;
    }

    /// <summary>A ramp whose top rises along its forward (turned by <paramref name="yaw"/>) from the ground at <paramref name="foot"/> to <paramref name="angle"/> degrees over <paramref name="length"/>.</summary>
    public SceneObject Ramp(string name, Vector3 foot, float width, float length, float angle, float yaw, Color color, Texture? texture = null)
    {
        const float thickness = 1f;
        var turn = Rotation.Euler(0f, yaw, 0f);
        var tilt = Rotation.Euler(-angle, 0f, 0f);
        var centre = Vector3.Transform(new Vector3(0f, -thickness / 2f, length / 2f), tilt);
        var ramp = Block(name, foot + Vector3.Transform(centre, turn), new Vector3(width, thickness, length), color, 0f, texture, 0f, PhysicsLayers.Ground);
        ramp.Transform.LocalRotation = turn * tilt;
        if (ramp.GetComponent<MeshRenderer>()?.SharedMaterial is { } m && texture != null) m.MainTextureTiling = new Vector2(MathF.Max(1f, width / 4f), MathF.Max(1f, length / 4f));
        ramp.GetComponent<BoxCollider>()!.Material = GroundMaterial("Asphalt");
        // The far end stands on a block so the ramp is a wedge, not a plank.
        float top = MathF.Sin(angle * Mathf.Deg2Rad) * length;
        float reach = MathF.Cos(angle * Mathf.Deg2Rad) * length;
        Block(name + "Base", foot + Vector3.Transform(new Vector3(0f, top / 2f - 0.05f, reach - 0.6f), turn), new Vector3(width, MathF.Max(0.1f, top - 0.1f), 1.2f), Darker(color, 0.75f), yaw);
        return ramp;
    }

    /// <summary>A ring of walls around a square of <paramref name="half"/> half-width.</summary>
    public void SquareWalls(string name, float half, float height, float thickness, Color color, Texture texture)
    {
        float len = half * 2f + thickness * 2f;
        Block(name + "N", new Vector3(0f, height / 2f, half + thickness / 2f), new Vector3(len, height, thickness), color, 0f, texture, 4f);
        Block(name + "S", new Vector3(0f, height / 2f, -half - thickness / 2f), new Vector3(len, height, thickness), color, 0f, texture, 4f);
        Block(name + "E", new Vector3(half + thickness / 2f, height / 2f, 0f), new Vector3(len, height, thickness), color, 90f, texture, 4f);
        Block(name + "W", new Vector3(-half - thickness / 2f, height / 2f, 0f), new Vector3(len, height, thickness), color, 90f, texture, 4f);
    }

    /// <summary>A ring of <paramref name="sides"/> wall segments of circumradius <paramref name="radius"/>.</summary>
    public void PolygonWalls(string name, int sides, float radius, float height, float thickness, Color color, Texture texture)
    {
        float apothem = radius * MathF.Cos(MathF.PI / sides);
        float side = 2f * radius * MathF.Sin(MathF.PI / sides) + thickness;
        for (int i = 0; i < sides; i++)
        {
            float yaw = i * 360f / sides;
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
            Block(name + i, dir * (apothem + thickness / 2f) + new Vector3(0f, height / 2f, 0f), new Vector3(side, height, thickness), color, yaw, texture, 4f);
        }
    }

    /// <summary>A stack of tyres: a static column (drivers bounce off it).</summary>
    public void TyreStack(string name, Vector3 at, int height, Color color)
    {
        var stack = Child(name, at);
        for (int i = 0; i < height; i++)
        {
            var t = new SceneObject(name + "_" + i);
            t.Transform.SetParent(stack.Transform, false);
            t.Transform.LocalPosition = new Vector3(0f, 0.175f + i * 0.35f, 0f);
            t.Transform.LocalRotation = Rotation.Euler(0f, i * 23f, 0f);
            t.AddComponent<MeshRenderer>(r => { r.SharedMesh = Tyre; r.SharedMaterial = new Material(name, color); });
        }
        stack.AddComponent<CapsuleCollider>(c => { c.Radius = 0.45f; c.Height = MathF.Max(0.9f, height * 0.35f); c.Center = new Vector3(0f, height * 0.175f, 0f); });
    }

    /// <summary>A loose prop with a body: oil drums and crates that fly when hit.</summary>
    public SceneObject Loose(string name, Vector3 at, Mesh mesh, Vector3 scale, Color color, float mass, bool drum)
    {
        var o = Child(name, at);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = mesh; r.SharedMaterial = new Material(name, color); });
        if (drum) o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 0.9f; });
        else o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        o.AddComponent<RigidBody>(b => { b.Mass = mass; b.AngularDamping = 0.3f; b.LinearDamping = 0.1f; });
        return o;
    }

    /// <summary>A lamp mast: a tall pole with a warm light head (drawn only; its foot is a static block).</summary>
    public void LightMast(string name, Vector3 at, float height, Color pole)
    {
        Block(name, at + new Vector3(0f, height / 2f, 0f), new Vector3(0.5f, height, 0.5f), pole);
        var head = Child(name + "Head", at + new Vector3(0f, height, 0f));
        head.Transform.LocalScale = new Vector3(2.4f, 0.5f, 1.2f);
        head.AddComponent<MeshRenderer>(r => { r.SharedMesh = Cube; r.SharedMaterial = new Material(name + "Lamp", new Color(1f, 0.95f, 0.75f), Shading.Unlit); });
    }

    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public SceneObject Child(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Root, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>An upright cylinder centred on the origin with capped ends.</summary>
    static Mesh Cylinder(float radius, float height, int segments, string name)
    {
        var b = new MeshBuilder();
        float h = height / 2f;
        var c = Color32.White;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            b.AddQuad(p0 + new Vector3(0, -h, 0), p0 + new Vector3(0, h, 0), p1 + new Vector3(0, h, 0), p1 + new Vector3(0, -h, 0), c);
            int top = b.AddVertex(new Vector3(0, h, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f), c);
            int t0 = b.AddVertex(p0 + new Vector3(0, h, 0), Vector3.UnitY, new Vector2(0f, 0f), c);
            int t1 = b.AddVertex(p1 + new Vector3(0, h, 0), Vector3.UnitY, new Vector2(1f, 0f), c);
            b.AddTriangle(top, t1, t0);
            int bottom = b.AddVertex(new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f), c);
            int b0 = b.AddVertex(p0 + new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(0f, 0f), c);
            int b1 = b.AddVertex(p1 + new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(1f, 0f), c);
            b.AddTriangle(bottom, b0, b1);
        }
        return b.ToMesh(name);
    }
}
