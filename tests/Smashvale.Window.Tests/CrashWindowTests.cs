using System.Numerics;
using System.Runtime.InteropServices;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class CrashWindowTests(WindowFixture window)
{
    /// <summary>Takes the snapshots a car controller takes in each physics step.</summary>
    sealed class Snapshot : Component
    {
        protected override void OnPhysicsStep()
        {
            GetComponent<CarCollision>()?.FixedUpdateCC();
            GetComponent<MeshDeform>()?.FixedUpdateMD();
        }
    }

    static Mesh ToMesh(MeshData d, string name)
    {
        var m = new Mesh(name);
        m.SetVertices(CollectionsMarshal.AsSpan(d.Positions));
        m.SetNormals(CollectionsMarshal.AsSpan(d.Normals));
        m.SetUV(CollectionsMarshal.AsSpan(d.Uvs));
        var colours = d.Colors.Select(c => (Color32)new Color(c.X, c.Y, c.Z, c.W)).ToArray();
        m.SetColors(colours);
        m.SetTriangles(CollectionsMarshal.AsSpan(d.Indices));
        return m;
    }

    static CarCollision Car(string name, CarShape shape, Color paint, Vector3 at, float yaw, Vector3 velocity)
    {
        var model = CarModelGenerator.Build(shape);
        var root = new SceneObject(name) { Layer = PhysicsLayers.Vehicle };
        root.Transform.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
        var bodyModel = new SceneObject("BodyModel");
        bodyModel.Transform.SetParent(root.Transform, false);
        var body = bodyModel.AddComponent<MeshRenderer>(r => { r.SharedMesh = ToMesh(model.Body, name + "Body"); r.SharedMaterial = new Material("Paint", paint); });
        var glassObject = new SceneObject("Glass");
        glassObject.Transform.SetParent(bodyModel.Transform, false);
        glassObject.AddComponent<MeshRenderer>(r => { r.SharedMesh = ToMesh(model.Glass, name + "Glass"); r.SharedMaterial = GlassMaterials.Load(GlassMaterials.Intact); });
        if (Environment.GetEnvironmentVariable("GLASS_DEBUG") != null) glassObject.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Debug", new Color(0, 1, 0));
        float h = shape.Height;
        root.AddComponent<BoxCollider>(b => { b.Size = new Vector3(shape.Width, h * 0.8f, shape.Length); b.Center = new Vector3(0, h * 0.5f, 0); });
        var rb = root.AddComponent<RigidBody>(r => r.Mass = 1300f);
        if (Environment.GetEnvironmentVariable("GLASS_DEBUG") == null) root.AddComponent<Health>(x => x.maxHealth = 100f); else root.AddComponent<Health>(x => x.maxHealth = 100f);
        var md = root.AddComponent<MeshDeform>(d => d.meshFilters = [body]);
        var cc = root.AddComponent<CarCollision>(c => { c.minCollisionForce = 3f; c.meshDeformer = md; });
        root.AddComponent<Snapshot>();
        rb.Velocity = velocity;
        return cc;
    }

    static void Launch(CarCollision car, Vector3 at, float yaw, float speed)
    {
        var rb = car.GetComponent<RigidBody>()!;
        rb.Teleport(at, Rotation.Euler(0f, yaw, 0f));
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = new Vector3(0, 0, speed);
    }

    static int Count(ScreenPixels frame, Func<Color32, bool> what)
    {
        int n = 0;
        for (int y = 0; y < WindowFixture.Height; y += 2)
            for (int x = 0; x < WindowFixture.Width; x += 2)
                if (what(frame.At(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void Two_cars_crashed_at_60_kmh_show_their_dents_cracked_glass_and_damage_shade()
    {
        window.Run(host =>
        {
            var w = host.World;
            EffectTemplates.Register(w);
            CarEffects.InitializeFromDefault();
            GameSettings.InitializeFromDefault();
            new SceneObject("CollisionManager").AddComponent<CollisionManager>();
            var floor = new SceneObject("Floor") { Layer = PhysicsLayers.Ground, Position = new Vector3(0, -0.5f, 0) };
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(80, 1, 80));
            Ground(60f);
            Sun(new Vector3(50f, -30f, 0f), 1.1f);
            var cam = Camera(new Vector3(6.5f, 3.2f, -6.5f), new Vector3(0f, 0.6f, 0.5f));
            cam.FieldOfView = 50f;

            const float speed = 60f / 3.6f;
            var red = Car("Red", CarShape.Sedan, new Color(0.8f, 0.1f, 0.08f), new Vector3(0, 0.05f, -7f), 0f, new Vector3(0, 0, speed));
            var blue = Car("Blue", CarShape.Coupe, new Color(0.1f, 0.3f, 0.85f), new Vector3(0, 0.05f, 7f), 180f, new Vector3(0, 0, -speed));
            var redBody = red.meshDeformer!.meshes[0].mF.Mesh!.Vertices.ToArray();
            var blueBody = blue.meshDeformer!.meshes[0].mF.Mesh!.Vertices.ToArray();
            for (int i = 0; i < 90; i++) host.RunFrame(1f / 60f);

            Assert.True(red.health!.curHealth < 100f && blue.health!.curHealth < 100f);
            Assert.NotEqual(redBody, red.meshDeformer.meshes[0].mF.Mesh!.Vertices.ToArray());
            Assert.NotEqual(blueBody, blue.meshDeformer.meshes[0].mF.Mesh!.Vertices.ToArray());

            // Two more rams for the picture, then the cars stop nose to nose with the camera at their side.
            for (int ram = 0; ram < 2; ram++)
            {
                Launch(red, new Vector3(0.3f, 0.05f, -7f), 0f, speed);
                Launch(blue, new Vector3(-0.3f, 0.05f, 7f), 180f, -speed);
                for (int i = 0; i < 50; i++) host.RunFrame(1f / 60f);
            }
            Launch(red, new Vector3(0f, 0.05f, -2.6f), 12f, 0f);
            Launch(blue, new Vector3(0.4f, 0.05f, 2.5f), 168f, 0f);
            red.health!.ChangeHealth(-40f, false);
            blue.health!.ChangeHealth(-75f, false);
            red.health.ChangeHealth(-1f, false);
            blue.health.ChangeHealth(-1f, false);
            var cam2 = Camera(new Vector3(3.6f, 1.6f, -0.6f), new Vector3(0f, 0.55f, 0.1f), "Side camera");
            cam2.FieldOfView = 62f;
            cam2.Depth = 1f;
            for (int i = 0; i < 20; i++) host.RunFrame(1f / 60f);
            if (Environment.GetEnvironmentVariable("GLASS_DEBUG") != null)
                foreach (var c in new[] { red, blue }) c.Transform.FindDeep("Glass")!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Debug", new Color(0, 1, 0));
            var frame = host.Frames();
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("crash-dents.png"));
            Assert.True(Count(frame, IsRed) > 500, "the red car is in view");
            Assert.True(Count(frame, IsBlue) > 500, "the blue car is in view");
            Assert.Equal(1, red.health.glassI);
            Assert.Equal(2, blue.health.glassI);
        });
    }
}
