using System.Numerics;
using System.Runtime.InteropServices;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Damage;

/// <summary>Meshes and deformable objects for the damage tests.</summary>
static class DamageFixtures
{
    public static Mesh ToMesh(MeshData d, string name)
    {
        var m = new Mesh(name);
        m.SetVertices(CollectionsMarshal.AsSpan(d.Positions));
        m.SetNormals(CollectionsMarshal.AsSpan(d.Normals));
        m.SetUV(CollectionsMarshal.AsSpan(d.Uvs));
        m.SetTriangles(CollectionsMarshal.AsSpan(d.Indices));
        return m;
    }

    static readonly Dictionary<CarShape, Mesh> Bodies = [];

    /// <summary>The generated body of a shape, one shared mesh per shape (as car templates share it).</summary>
    public static Mesh Body(CarShape shape)
    {
        lock (Bodies)
        {
            if (!Bodies.TryGetValue(shape, out var m)) Bodies[shape] = m = ToMesh(CarModelGenerator.Build(shape).Body, shape.Style + "Body");
            return m;
        }
    }

    /// <summary>A mesh of loose points (no triangles), for exact distance cases.</summary>
    public static Mesh Points(params Vector3[] points)
    {
        var m = new Mesh("Points");
        m.SetVertices(points);
        return m;
    }

    /// <summary>A detached car-like template: a root with a deformer whose one mesh sits on the child "Body".</summary>
    public static SceneObject DeformableTemplate(Mesh shared, bool deform = true)
    {
        var root = World.CreateDetached("Car");
        var body = World.CreateDetached("Body");
        body.Transform.SetParent(root.Transform, false);
        var mr = body.AddComponent<MeshRenderer>(r => r.SharedMesh = shared);
        root.AddComponent<MeshDeform>(d => { d.meshFilters = [mr]; d.deformMesh = deform; });
        return root;
    }

    public static ContactPoint Point(Vector3 p, Vector3 normal) => new(p, normal, 0f, 0f);
}

/// <summary>Takes the car's snapshots in every physics step, as the car controller does (after the crash step).</summary>
sealed class SnapshotDriver : Component
{
    protected override void OnPhysicsStep()
    {
        GetComponent<CarCollision>()?.FixedUpdateCC();
        GetComponent<MeshDeform>()?.FixedUpdateMD();
    }
}

/// <summary>Marks a test car as the player's.</summary>
sealed class TestPlayerDriver : Component, Smashvale.Game.Vehicles.IPlayerCarDriver
{
}

/// <summary>A scene with a collision manager and crash cars that float (no gravity, no ground) for exact speeds.</summary>
sealed class CrashScene : IDisposable
{
    public readonly Engine.Host.HeadlessHost Host = new();
    public readonly CollisionManager Manager;
    public readonly List<string> Popups = [];
    public readonly List<float> Credits = [];
    public int CameraShakes;

    public static readonly Vector3 CarSize = new(1.8f, 1.4f, 4.6f);

    public CrashScene()
    {
        var w = Host.World;
        Smashvale.Game.Content.Effects.EffectTemplates.Register(w);
        Smashvale.Game.Vehicles.CarEffects.InitializeFromDefault();
        Smashvale.Game.Core.GameSettings.InitializeFromDefault();
        Manager = new SceneObject("CollisionManager").AddComponent<CollisionManager>();
        w.Events.Subscribe((in CrashJudged e) => { Credits.Add(e.Credit); Popups.Add(e.Popup); });
        w.Events.Subscribe((in PlayerCarCollided e) => CameraShakes++);
    }

    public World World => Host.World;

    /// <summary>A car facing +z with front and rear part boxes and a dentable body.</summary>
    public CarCollision Car(string name, Vector3 at, Vector3 velocity, float yawDegrees = 0f, bool player = false, bool invincible = false)
    {
        var root = new SceneObject(name) { Layer = Engine.Physics.PhysicsLayers.Vehicle };
        root.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, -0.7f, 0);
        var mr = body.AddComponent<MeshRenderer>(r => r.SharedMesh = DamageFixtures.Body(CarBodies.Shape("Sedan")));
        var parts = new SceneObject("Parts");
        parts.Transform.SetParent(root.Transform, false);
        var front = PartBox(parts, "Front", new Vector3(0, 0, 1.6f), new Vector3(1.8f, 1.4f, 1.4f), Part.Engine);
        var rear = PartBox(parts, "Rear", new Vector3(0, 0, -1.6f), new Vector3(1.8f, 1.4f, 1.4f), Part.Body);
        root.AddComponent<BoxCollider>(b => b.Size = CarSize);
        var rb = root.AddComponent<RigidBody>(r => { r.Mass = 1200f; r.UseGravity = false; r.AngularDamping = 0f; });
        root.AddComponent<Health>(h => { h.maxHealth = 100f; h.invincible = invincible; });
        var md = root.AddComponent<MeshDeform>(d => d.meshFilters = [mr]);
        if (player) root.AddComponent<TestPlayerDriver>();
        var cc = root.AddComponent<CarCollision>(c => { c.carParts = [front, rear]; c.minCollisionForce = 2f; c.meshDeformer = md; });
        root.AddComponent<SnapshotDriver>();
        rb.Velocity = velocity;
        return cc;
    }

    static CarPart PartBox(SceneObject parent, string name, Vector3 at, Vector3 size, Part part)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return part == Part.Engine ? o.AddComponent<CarPartEngine>(p => p.part = part) : o.AddComponent<CarPart>(p => p.part = part);
    }

    public BoxCollider Wall(Vector3 at, Vector3 size, int layer = 0)
    {
        var o = new SceneObject("Wall") { Layer = layer, Position = at };
        return o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>One frame of exactly one physics step.</summary>
    public void Step() => Host.Frame(0.02f);

    public void Steps(int n) { for (int i = 0; i < n; i++) Step(); }

    public int Named(string name)
    {
        int n = 0;
        foreach (var o in World.SnapshotObjects()) if (o.IsAlive && o.Name == name) n++;
        return n;
    }

    public int CrashSounds => Named("Crash Sound AudioSource");

    /// <summary>Crash-particle copies handed out by the pool and showing now.</summary>
    public int Sparks
    {
        get
        {
            int n = 0;
            foreach (var o in World.SnapshotObjects())
                if (o.IsAlive && o.ActiveInHierarchy && o.Name is "CrashSparks" or "CrashDebris") n++;
            return n;
        }
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
