/*
 * Checks the small effect helpers one by one: the delayed particle spawner, particle and billboard
 * orientation, the cubemap swapper, the light follower and the effect viewer. Each test owns a
 * headless host, which is disposed when the test ends, and builds its scene objects after creating
 * it. The helpers do most of their work as frames pass, so the tests set things up, step the host
 * and then read the result.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Cameras;
using Smashvale.Game.Effects;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Effects;

public class EffectHelperTests
{
    [Fact]
    public void A_spawner_emits_one_manual_particle_after_its_delay_and_keeps_it_alive_while_enabled()
    {
        using var host = new HeadlessHost();
        // The templates and car effects are set up before the spawner exists, so what it draws on
        // is there when its delay runs out.
        EffectTemplates.Register(host.World);
        CarEffects.InitializeFromDefault();
        var o = new SceneObject("Spawner") { Position = new Vector3(1, 2, 3) };
        var rb = o.AddComponent<RigidBody>(r => r.UseGravity = false);
        var sp = o.AddComponent<ParticleSpawner>(s => { s.delay = 0.5f; s.rigid = rb; });
        // The checks stand at 0.4 s and 0.6 s, on either side of the 0.5 s delay.
        host.RunFor(0.4f);
        Assert.Null(sp.psS);
        host.RunFor(0.2f);
        Assert.NotNull(sp.psS);
        host.RunFor(20f);
        Assert.True(sp.psS!.remainingLifetime > 0f);   // refreshed before it runs out
        Assert.Equal(o.Position, sp.psS.pos);
        // No frame runs between these lines: switching the component off ends its particle at
        // once, and switching it on gives the same particle its life back.
        sp.Enabled = false;
        Assert.Equal(0f, sp.psS.remainingLifetime);
        sp.Enabled = true;
        Assert.True(sp.psS.remainingLifetime > 0f);
    }

    [Fact]
    public void Particles_turn_outward_and_a_billboard_faces_the_camera()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Ring");
        // The system does not play by itself, so it holds just the two particles emitted below, in
        // that order.
        var ps = o.AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings { PlayOnEnable = false, MaxParticles = 4 });
        o.AddComponent<OrientParticles>(x => x.angleOffset = 10f);
        var up = new EmitParams { Position = new Vector3(0, 1, 0), Velocity = Vector3.Zero };
        var right = new EmitParams { Position = new Vector3(1, 0, 0), Velocity = Vector3.Zero };
        ps.Emit(up);
        ps.Emit(right);
        host.Frame();
        // The angle runs clockwise from straight up, so the upper particle has 0 and the right one
        // 90; angleOffset adds 10 to each.
        Assert.Equal(10f, ps.Particles[0].Rotation, 3);
        Assert.Equal(100f, ps.Particles[1].Rotation, 3);

        var cam = new SceneObject("Camera") { Position = new Vector3(0, 0, -10) };
        cam.AddComponent<Camera>();
        // The board stands 3 to the side on purpose. Turned towards the camera's position it would
        // reach a dot product of only about 0.98, so passing 0.999 means that it opposes the view
        // direction instead.
        var board = new SceneObject("Board") { Position = new Vector3(3, 0, 5) };
        board.AddComponent<FaceCamera>();
        host.Frame();
        Assert.True(Vector3.Dot(board.Transform.Forward, -Vector3.UnitZ) > 0.999f);

        // The driving camera wins over the first drawing camera while it is on.
        var driving = new SceneObject("DrivingCamera");
        driving.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var rig = new DrivingCameraStandIn(driving.AddComponent<Camera>());
        host.World.Services.Add<IDrivingCameras>(rig);
        host.Frame();
        Assert.True(Vector3.Dot(board.Transform.Forward, -driving.Transform.Forward) > 0.999f);
        // The rig stays registered and still returns its camera; only the camera is off, and the
        // board must fall back to the first one.
        rig.CurrentCam!.Enabled = false;
        host.Frame();
        Assert.True(Vector3.Dot(board.Transform.Forward, -Vector3.UnitZ) > 0.999f);
    }

    sealed class DrivingCameraStandIn(Camera cam) : IDrivingCameras
    {
        public Camera? CurrentCam => cam;
    }

    [Fact]
    public void A_cubemap_swapper_takes_the_nearest_point_and_an_extra_light_follows_its_source()
    {
        using var host = new HeadlessHost();
        var near = new Texture(1, 1, "Near");
        // The far point is created first, so a swapper that took the first point it found would
        // fail. The car stands at the origin, 1 from the near point and 5 from the far one.
        foreach (var (x, tex) in new[] { (5f, new Texture(1, 1, "Far")), (1f, near) })
        {
            var p = new SceneObject("Point") { Tag = CubeSwapper.CubemapTag, Position = new Vector3(x, 0, 0) };
            p.AddComponent<CubePoint>(c => c.cubemaps = tex);
        }
        var car = new SceneObject("Car");
        var r = car.AddComponent<MeshRenderer>(m => m.SharedMaterial = new Material("Paint"));
        car.AddComponent<CubeSwapper>();
        host.Frame(0.02f);
        Assert.Same(near, r.GetMaterial(0)!.GetTexture(CubeSwapper.CubeProperty));

        var src = new SceneObject("Flame").AddComponent<Light>(l => { l.Intensity = 2.5f; l.Color = Color.Blue; });
        var copy = new SceneObject("Copy").AddComponent<Light>();
        var extra = copy.Owner.AddComponent<ExtraExhaustLight>(e => { e.l = src; e.light = copy; });
        host.Frame();
        Assert.Equal((2.5f, Color.Blue), (copy.Intensity, copy.Color));
        // With its source gone, the follower must put the copy out and then remove itself.
        host.World.Destroy(src.Owner);
        host.Frames(2);
        Assert.Equal(0f, copy.Intensity);
        Assert.False(extra.IsAlive);
    }

    [Fact]
    public void The_effect_viewer_steps_round_its_children()
    {
        using var host = new HeadlessHost();
        var viewer = new SceneObject("Viewer");
        foreach (var n in new[] { "Sparks", "Smoke", "Fire" }) new SceneObject(n).Transform.SetParent(viewer.Transform, false);
        var v = viewer.AddComponent<PXW_ParticleManager>();
        host.Frame();
        Assert.Equal([true, false, false], v.particles.Select(p => p.ActiveSelf));
        // Stepping back from index 0 wraps round to 2, and two steps forward then go through 0 to
        // 1.
        v.GoBackward();
        Assert.Equal(2, v.pCurrent);
        v.GoForward();
        v.GoForward();
        Assert.Equal([false, true, false], v.particles.Select(p => p.ActiveSelf));
    }
}
