/*
 * Rams two cars into each other and checks the lost health, bent bodies and cracked glass, then
 * takes a picture of the result. Effects, car dressing and templates are registered before Spawn
 * loads the cars, so that these come with their damage pieces. Launch puts a car back in place
 * with a set speed, Verts records a body's shape before and after, and Count measures how much of
 * a colour is in view.
 */
using System.Numerics;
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
    [WindowFact]
    public void Two_cars_crashed_at_60_kmh_show_their_dents_cracked_glass_and_damage_shade()
    {
        window.Run(host =>
        {
            var w = host.World;
            Cars.InitializeFromDefault();
            CarEffects.InitializeFromDefault();
            GameSettings.InitializeFromDefault();
            EffectTemplates.Register(w);
            Smashvale.Game.GameBoot.AddCarPieces(w, new Smashvale.Game.Vehicles.CarDressers(CarDamageDressing.Dresser));
            CarTemplates.Register();
            new SceneObject("CollisionManager").AddComponent<CollisionManager>();
            // The box is 1 m high with its centre at -0.5, so its top lies at y = 0, just under
            // the cars' spawn height of 0.05.
            var floor = new SceneObject("Floor") { Position = new Vector3(0, -0.5f, 0) };
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
            Ground(60f);
            Sun(new Vector3(50f, -30f, 0f), 1.1f);

            var red = Spawn(w, "Cars/Sedan/Boulevard", new Vector3(0, 0.05f, -7f), 0f);
            var blue = Spawn(w, "Cars/Coupe/Streak", new Vector3(0, 0.05f, 7f), 180f);
            red.GetComponent<CarInfo>()!.SetBodyColor(new Color(0.8f, 0.1f, 0.08f), false);
            blue.GetComponent<CarInfo>()!.SetBodyColor(new Color(0.1f, 0.3f, 0.85f), false);
            // One second for the cars to settle on their wheels before their undamaged shapes are
            // recorded.
            for (int i = 0; i < 60; i++) host.RunFrame(1f / 60f);
            var redBody = Verts(red);
            var blueBody = Verts(blue);

            // Three head-on rams at 60 km/h each, the cars put back between them.
            const float speed = 60f / 3.6f;
            // The cars close a 14 m gap between centres at 33.3 m/s together, so they meet in
            // under 0.42 s, well within the 50 frames (0.83 s) of a ram. The sideways offset
            // between them grows from 0 to 0.5 and then 1 m, which spreads the blows over the
            // noses.
            for (int ram = 0; ram < 3; ram++)
            {
                Launch(red, new Vector3(0.25f * ram, 0.05f, -7f), 0f, speed);
                Launch(blue, new Vector3(-0.25f * ram, 0.05f, 7f), 180f, -speed);
                for (int i = 0; i < 50; i++) host.RunFrame(1f / 60f);
            }
            var redHealth = red.GetComponent<Health>()!;
            var blueHealth = blue.GetComponent<Health>()!;
            Assert.True(redHealth.curHealth < redHealth.maxHealth && blueHealth.curHealth < blueHealth.maxHealth);
            // The arrays are compared element by element, so a single moved vertex is enough to
            // count as a dent.
            Assert.NotEqual(redBody, Verts(red));
            Assert.NotEqual(blueBody, Verts(blue));

            // For the picture: nose to nose, a beating on top for the glass and the damage shade, the camera at their side.
            Launch(red, new Vector3(0f, 0.05f, -2.5f), 12f, 0f);
            Launch(blue, new Vector3(0.4f, 0.05f, 2.4f), 168f, 0f);
            // Taken from maximum health on top of the crash damage. Blue loses far more than red,
            // as the checks at the end expect glass stage 2 for blue and 1 for red.
            redHealth.ChangeHealth(-0.40f * redHealth.maxHealth, false);
            blueHealth.ChangeHealth(-0.75f * blueHealth.maxHealth, false);
            redHealth.ChangeHealth(-1f, false);
            blueHealth.ChangeHealth(-1f, false);
            var cam = Camera(new Vector3(3.6f, 1.6f, -0.6f), new Vector3(0f, 0.55f, 0.1f), "Side camera");
            cam.FieldOfView = 62f;
            for (int i = 0; i < 30; i++) host.RunFrame(1f / 60f);
            var frame = host.Frames();
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("crash-dents.png"));
            Assert.True(Count(frame, IsRed) > 500, "the red car is in view");
            Assert.True(Count(frame, IsBlue) > 500, "the blue car is in view");
            Assert.Equal(1, redHealth.glassI);
            Assert.Equal(2, blueHealth.glassI);
        });
    }

    static VCK_CarControllerV3 Spawn(World w, string path, Vector3 at, float yaw)
    {
        var car = w.Resources.LoadTemplate(path)!.Instantiate<VCK_CarControllerV3>(w, at, Rotation.Euler(0f, yaw, 0f));
        car.canControl = true;
        return car;
    }

    /// <summary>
    /// ToArray makes a copy, so the shape recorded before the rams does not change with later
    /// dents. It covers the first deformable mesh only.
    /// </summary>
    static Vector3[] Verts(VCK_CarControllerV3 car) => car.GetComponent<MeshDeform>()!.meshes[0].mF.Mesh!.Vertices.ToArray();

    /// <summary>
    /// Clears any spin left from the last crash so that a ram starts straight. The speed is along
    /// the world's z axis, not the car's heading, which is why the blue car, turned by 180 degrees,
    /// gets a negative one.
    /// </summary>
    static void Launch(VCK_CarControllerV3 car, Vector3 at, float yaw, float speed)
    {
        car.rigid.Teleport(at, Rotation.Euler(0f, yaw, 0f));
        car.rigid.AngularVelocity = Vector3.Zero;
        car.rigid.Velocity = new Vector3(0, 0, speed);
    }

    /// <summary>
    /// Looks at every second pixel both ways, so a count of 500 stands for about 2000 pixels on
    /// screen.
    /// </summary>
    static int Count(ScreenPixels frame, Func<Color32, bool> what)
    {
        int n = 0;
        for (int y = 0; y < WindowFixture.Height; y += 2)
            for (int x = 0; x < WindowFixture.Width; x += 2)
                if (what(frame.At(x, y))) n++;
        return n;
    }
}
