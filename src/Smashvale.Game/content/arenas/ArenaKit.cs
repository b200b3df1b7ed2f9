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
    /// <summary>A tyre laid on another: its underside is never seen, so it has none.</summary>
    public static readonly Mesh StackedTyre = Cylinder(0.45f, 0.35f, 14, "ArenaStackedTyre", bottom: false);
    const float DrumRadius = 0.35f, DrumHeight = 0.9f;
    public static readonly Mesh Drum = Cylinder(DrumRadius, DrumHeight, 12, "ArenaDrum");

    public Transform Root { get; } = root;

    /// <summary>
    /// The ground: a floor of <paramref name="size"/> tinted <paramref name="color"/>, its texture repeated every
    /// <paramref name="tileMetres"/>, with its collider <see cref="GroundDepth"/> thick below it; <paramref name="surface"/> names its ground type.
    /// </summary>
    public SceneObject Ground(string name, Vector3 at, Vector2 size, Color color, Texture? texture, float tileMetres, string? surface)
    {
        var g = Child(name, at);
        g.Layer = PhysicsLayers.Ground;
        g.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = MeshShapes.Grid(size.X, size.Y, 8, name + "Mesh");
            r.SharedMaterial = new Material(name, color)
            {
                MainTexture = texture,
                MainTextureTiling = tileMetres > 0f ? new Vector2(size.X / tileMetres, size.Y / tileMetres) : Vector2.One,
            };
        });
        g.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(size.X, GroundDepth, size.Y);
            c.Center = new Vector3(0f, -GroundDepth / 2f, 0f);
            if (surface != null) c.Material = GroundMaterial(surface);
        });
        return g;
    }

    /// <summary>
    /// How deep the ground's collider runs below its surface. A car driven at top speed under an overhang (a bank's
    /// high side) or into the back of a ramp is pressed into the ground for a step or two; while it is less than half
    /// this deep in, the ground pushes it back up rather than out through the bottom.
    /// </summary>
    public const float GroundDepth = 4f;

    /// <summary>The physics material of a ground type of the settings; a plain one of that name when none is loaded.</summary>
    public static PhysicsMaterial GroundMaterial(string name) => GameSettings.I?.GroundMaterial(name) ?? new PhysicsMaterial(name);

    /// <summary>A static block centred at <paramref name="at"/>, turned by <paramref name="yaw"/>, tinted or textured.</summary>
    public SceneObject Block(string name, Vector3 at, Vector3 size, Color color, float yaw = 0f, Texture? texture = null, float tileMetres = 0f, int layer = PhysicsLayers.Default) =>
        Solid(Decor(name, at, size, color, yaw, texture, tileMetres, layer));

    static SceneObject Solid(SceneObject o)
    {
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        return o;
    }

    /// <summary>
    /// A round static pillar standing on the ground at <paramref name="foot"/>: a car that meets it glances off rather
    /// than catching a corner. Its collider runs on below the ground, so it is as round at the bumpers' height as drawn.
    /// </summary>
    public SceneObject Pillar(string name, Vector3 foot, float radius, float height, Color color, Texture? texture = null)
    {
        var o = Child(name, foot);
        o.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height + radius; c.Center = new Vector3(0f, (height - radius) / 2f, 0f); });
        var model = Child(name + "Model", foot + new Vector3(0f, height / 2f, 0f));
        model.Transform.SetParent(o.Transform, true);
        model.Transform.LocalScale = new Vector3(radius / DrumRadius, height / DrumHeight, radius / DrumRadius);
        model.AddComponent<MeshRenderer>(r => { r.SharedMesh = Drum; r.SharedMaterial = new Material(name, color) { MainTexture = texture }; });
        return o;
    }

    /// <summary>An invisible static box: it keeps cars in where the walls one sees end.</summary>
    public SceneObject Fence(string name, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var o = Child(name, at);
        o.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    /// <summary>
    /// A box ramp tilted up by <paramref name="angle"/> along its forward (turned by <paramref name="yaw"/>), its top
    /// face's near edge resting on the ground at <paramref name="foot"/>.
    /// </summary>
    public SceneObject Plank(string name, Vector3 foot, float width, float length, float angle, float yaw, float thickness, Color color, Texture? texture = null, float tileMetres = 0f)
    {
        var turn = Rotation.Euler(0f, yaw, 0f);
        var tilt = Rotation.Euler(-angle, 0f, 0f);
        var centreLocal = Vector3.Transform(new Vector3(0f, -thickness / 2f, length / 2f), tilt);
        var o = Block(name, foot + Vector3.Transform(centreLocal, turn), new Vector3(width, thickness, length), color, 0f, texture, tileMetres);
        o.Transform.LocalRotation = turn * tilt;
        return o;
    }

    /// <summary>A block that is only drawn: nothing collides with it.</summary>
    public SceneObject Decor(string name, Vector3 at, Vector3 size, Color color, float yaw = 0f, Texture? texture = null, float tileMetres = 0f, int layer = PhysicsLayers.Default)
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
        return o;
    }

    /// <summary>A wedge ramp rising along its forward (turned by <paramref name="yaw"/>) from the ground at <paramref name="foot"/> to <paramref name="angle"/> degrees over <paramref name="length"/> of ground.</summary>
    public SceneObject Ramp(string name, Vector3 foot, float width, float length, float angle, float yaw, Color color, Texture? texture = null)
    {
        float w = width / 2f, h = MathF.Tan(angle * Mathf.Deg2Rad) * length;
        Vector3[] corners = [new(-w, 0f, 0f), new(w, 0f, 0f), new(-w, 0f, length), new(w, 0f, length), new(-w, h, length), new(w, h, length)];
        var o = Hull(name, foot, yaw, corners, [[0, 1, 5, 4], [2, 3, 5, 4], [0, 2, 4], [1, 3, 5], [0, 1, 3, 2]], color, texture);
        return o;
    }

    /// <summary>
    /// A jump ramp rising along its forward (turned by <paramref name="yaw"/>) from the ground at <paramref name="foot"/>
    /// to <paramref name="height"/> over <paramref name="length"/>; its sides slope in to a lip of <paramref name="lip"/>
    /// across, so a car that comes at a side slides off it rather than wedging against it.
    /// </summary>
    public SceneObject Jump(string name, Vector3 foot, float width, float lip, float length, float height, float yaw, Color color, Texture? texture = null)
    {
        float w = width / 2f, t = lip / 2f;
        Vector3[] corners = [new(-w, 0f, 0f), new(w, 0f, 0f), new(-w, 0f, length), new(w, 0f, length), new(-t, height, length), new(t, height, length)];
        return Hull(name, foot, yaw, corners, [[0, 1, 5, 4], [2, 3, 5, 4], [0, 2, 4], [1, 3, 5], [0, 1, 3, 2]], color, texture);
    }

    /// <summary>A flat-topped mound: a square base of <paramref name="baseHalf"/> sloping up to a top of <paramref name="topHalf"/> at <paramref name="height"/>.</summary>
    public SceneObject Mound(string name, Vector3 at, float baseHalf, float topHalf, float height, Color color, Texture? texture = null)
    {
        float b = baseHalf, t = topHalf;
        Vector3[] corners = [new(-b, 0f, -b), new(b, 0f, -b), new(b, 0f, b), new(-b, 0f, b), new(-t, height, -t), new(t, height, -t), new(t, height, t), new(-t, height, t)];
        return Hull(name, at, 0f, corners, [[4, 5, 6, 7], [0, 1, 5, 4], [1, 2, 6, 5], [2, 3, 7, 6], [3, 0, 4, 7], [0, 1, 2, 3]], color, texture);
    }

    /// <summary>A static convex solid on the ground layer: its faces drawn flat-shaded with the texture laid every 4 m, its hull as the collider.</summary>
    SceneObject Hull(string name, Vector3 at, float yaw, Vector3[] corners, int[][] faces, Color color, Texture? texture)
    {
        var o = Child(name, at);
        o.Layer = PhysicsLayers.Ground;
        o.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        var b = new MeshBuilder();
        foreach (var f in faces) Face(b, centre, [.. f.Select(i => corners[i])]);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = b.ToMesh(name + "Mesh");
            r.SharedMaterial = new Material(name, color) { MainTexture = texture };
        });
        o.AddComponent<ConvexHullCollider>(c => { c.Points = SunkenBase(corners); c.Material = GroundMaterial("Asphalt"); });
        return o;
    }

    /// <summary>
    /// The collider's corners, its foot carried on a metre into the ground. A hull whose base lay on the
    /// ground's top would, against a car driven into its back at speed, be shallowest through that base, and the solver
    /// would push the car down into the ground; sunk, its shallowest way out is back the way the car came.
    /// </summary>
    static Vector3[] SunkenBase(Vector3[] corners)
    {
        var points = new List<Vector3>(corners);
        foreach (var c in corners)
            if (c.Y <= 0f) points.Add(c with { Y = -1f });
        return [.. points];
    }

    /// <summary>A flat convex face, wound so that it faces away from <paramref name="centre"/>; uvs laid every 4 m across it.</summary>
    static void Face(MeshBuilder b, Vector3 centre, Vector3[] p)
    {
        var n = Mathf.SafeNormalize(Vector3.Cross(p[1] - p[0], p[2] - p[0]));
        var mid = Vector3.Zero;
        foreach (var v in p) mid += v;
        mid /= p.Length;
        if (Vector3.Dot(n, mid - centre) < 0f) { Array.Reverse(p); n = -n; }
        var u = Mathf.SafeNormalize(p[1] - p[0]);
        var v2 = Vector3.Cross(n, u);
        int first = b.VertexCount;
        foreach (var v in p) b.AddVertex(v, n, new Vector2(Vector3.Dot(v, u), Vector3.Dot(v, v2)) / 4f, Color32.White);
        // Outward normal = (b - a) × (c - a) for the front winding, as the fan above was made.
        for (int i = 1; i + 1 < p.Length; i++) b.AddTriangle(first, first + i, first + i + 1);
    }

    /// <summary>A ring of walls around a square of <paramref name="half"/> half-width.</summary>
    public void SquareWalls(string name, float half, float height, float thickness, Color color, Texture? texture, float fenceHeight = 0f)
    {
        float len = half * 2f + thickness * 2f;
        (string side, Vector3 dir, float yaw)[] sides = [("N", Vector3.UnitZ, 0f), ("S", -Vector3.UnitZ, 0f), ("E", Vector3.UnitX, 90f), ("W", -Vector3.UnitX, 90f)];
        foreach (var (side, dir, yaw) in sides)
            Wall(name + side, dir * (half + thickness / 2f), new Vector3(len, height, thickness), yaw, color, texture, fenceHeight);
    }

    /// <summary>One wall segment standing on the ground at <paramref name="foot"/>, carried on up invisibly to <paramref name="fenceHeight"/>.</summary>
    void Wall(string name, Vector3 foot, Vector3 size, float yaw, Color color, Texture? texture, float fenceHeight)
    {
        Block(name, foot + new Vector3(0f, size.Y / 2f, 0f), size, color, yaw, texture, 4f);
        if (fenceHeight > size.Y)
            Fence(name + "Fence", foot + new Vector3(0f, (size.Y + fenceHeight) / 2f, 0f), new Vector3(size.X, fenceHeight - size.Y, size.Z), yaw);
    }

    /// <summary>A ring of <paramref name="sides"/> wall segments of circumradius <paramref name="radius"/>.</summary>
    public void PolygonWalls(string name, int sides, float radius, float height, float thickness, Color color, Texture? texture, float fenceHeight = 0f)
    {
        float apothem = radius * MathF.Cos(MathF.PI / sides);
        float side = 2f * radius * MathF.Sin(MathF.PI / sides) + thickness;
        for (int i = 0; i < sides; i++)
        {
            float yaw = i * 360f / sides;
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
            Wall(name + i, dir * (apothem + thickness / 2f), new Vector3(side, height, thickness), yaw, color, texture, fenceHeight);
        }
    }

    /// <summary>
    /// A wall of tyre stacks side by side along its right (turned by <paramref name="yaw"/>), one static box round
    /// them all, <paramref name="solidHeight"/> tall (as tall as the wall it lines, so it leaves no ledge to climb).
    /// </summary>
    public void TyreWall(string name, Vector3 at, float yaw, int stacks, int height, Color color, float solidHeight)
    {
        var wall = Child(name, at);
        wall.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        for (int s = 0; s < stacks; s++)
            for (int i = 0; i < height; i++)
            {
                var t = new SceneObject($"{name}_{s}_{i}");
                t.Transform.SetParent(wall.Transform, false);
                t.Transform.LocalPosition = new Vector3((s - (stacks - 1) / 2f) * 0.9f, 0.175f + i * 0.35f, (s % 2) * 0.08f);
                t.Transform.LocalRotation = Rotation.Euler(0f, (s * 3 + i) * 23f, 0f);
                t.AddComponent<MeshRenderer>(r => { r.SharedMesh = i == 0 ? Tyre : StackedTyre; r.SharedMaterial = new Material(name, color); });
            }
        wall.AddComponent<BoxCollider>(c => { c.Size = new Vector3(stacks * 0.9f, solidHeight, 0.95f); c.Center = new Vector3(0f, solidHeight / 2f, 0.04f); });
    }

    /// <summary>A loose prop with a body: oil drums and crates that fly when hit.</summary>
    public SceneObject Loose(string name, Vector3 at, Mesh mesh, Vector3 scale, Color color, float mass, bool drum, float linearDamping = 0.1f, float angularDamping = 0.3f)
    {
        var o = Child(name, at);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = mesh; r.SharedMaterial = new Material(name, color); });
        if (drum) o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 0.9f; });
        else o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        o.AddComponent<RigidBody>(b => { b.Mass = mass; b.AngularDamping = angularDamping; b.LinearDamping = linearDamping; });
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

    /// <summary>An upright cylinder centred on the origin with capped ends (the bottom one left off when <paramref name="bottom"/> is false).</summary>
    static Mesh Cylinder(float radius, float height, int segments, string name, bool bottom = true)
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
            if (!bottom) continue;
            int under = b.AddVertex(new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f), c);
            int b0 = b.AddVertex(p0 + new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(0f, 0f), c);
            int b1 = b.AddVertex(p1 + new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(1f, 0f), c);
            b.AddTriangle(under, b0, b1);
        }
        return b.ToMesh(name);
    }
}
