/*
 * Plays two demolition matches through simulated key presses and checks the weapons both by game
 * state and by counting coloured pixels. Each test boots the game, starts a match with a chosen
 * car, adds a module that feeds keys into the input poll, and stops an opponent at a known
 * distance in front of the player. After that the pattern is press, run frames, assert: tallies,
 * health and reload flags show what happened, and frame readbacks show that it was drawn. Health
 * is read after the opponent is placed and before the shot, so the comparison covers the shot.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Window.Tests;

/// <summary>The weapons and the tank played by scripted keys in a demolition match: a rocket, its blast, the shield, the tank's shot.</summary>
[Collection(WindowCollection.Name)]
public sealed class WeaponsWindowTests(WindowFixture window)
{
    /// <summary>
    /// Keys held by the script, applied after the window reads the real keyboard (which would clear them) and
    /// before the engine takes the frame's input.
    /// </summary>
    sealed class ScriptedKeys : IWorldModule
    {
        /// <summary>
        /// Held keys are set again on every poll until released; a tap is set for one poll only.
        /// Two taps of one key queued before the same poll merge into one press, so the tests run
        /// frames between them.
        /// </summary>
        readonly HashSet<Key> held = [];
        readonly List<Key> taps = [];
        public int Order => 0;
        public void Hold(Key k) => held.Add(k);
        public void Release(Key k) => held.Remove(k);
        public void Tap(Key k) => taps.Add(k);
        public void OnInputPoll(World world)
        {
            var d = InputSystem.Of(world).Devices;
            foreach (var k in held) d.SetKey(k, true);
            foreach (var k in taps) d.SetKey(k, true);
            taps.Clear();
        }
    }

    /// <summary>
    /// Bright orange to yellow: (255, 160, 40) passes, white fails on blue and pure red fails on
    /// green. The last term demands a clear gap, so (205, 90, 110) fails because 205 is not above
    /// 210.
    /// </summary>
    static bool IsFire(Color32 c) => c.R > 200 && c.G > 80 && c.B < 120 && c.R > c.B + 100;
    /// <summary>
    /// Blue must lead red by more than 40, which rules out greys and white; (80, 140, 220) passes.
    /// Green above red also keeps purples out.
    /// </summary>
    static bool IsShield(Color32 c) => c.B > 150 && c.B > c.R + 40 && c.G > c.R;

    static int Count(ScreenPixels shot, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (test(shot.At(x, y))) n++;
        return n;
    }

    /// <summary>A demolition match with the player at the controls, played until control is handed over.</summary>
    static GameManager Start(RaylibHost host, int car)
    {
        var world = host.World;
        GameBoot.Configure(world);
        _ = Utility.I;
        host.RunFrame(1f / 60f);
        // The car, opponent count, mode and difficulty are all written before the scene load, so
        // the match starts with them. The opponent count goes into entry 0, the same index the
        // demolition difficulty is set to.
        world.Prefs.SetInt("SelectedCarID", car);
        GameSettings.I!.difficulties[0].opponents = 2;
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        UtilityData.difficultyDemo = 0;
        world.Scenes.Load(SceneNames.TracksDemolition);
        host.Frames(3);
        var match = GameManager.I!;
        // At 1/60 s a frame, 900 frames allow 15 seconds of game time for the countdown.
        Assert.True(host.FramesUntil(() => match.playing, 900), "the countdown ended");
        return match;
    }

    /// <summary>
    /// Turns the player's car toward open ground (nothing in the way for <paramref name="metres"/> and a few more)
    /// and stops the first opponent there, side on.
    /// </summary>
    static SceneObject FaceOpponent(GameManager match, float metres) => PlaceOpponent(match, metres, TurnToOpenGround(match, metres));

    /// <summary>Stops the first opponent <paramref name="metres"/> along where the driving camera looks (the tank's turret follows the camera).</summary>
    static SceneObject OpponentInSights(GameManager match, float metres)
    {
        // Gives a heading in degrees where +Z is 0 and +X is 90, the convention PlaceOpponent
        // turns back into a direction. The camera's pitch drops out because Y is not used.
        var f = CarPieces.CurrentCamera()!.Transform.Forward;
        return PlaceOpponent(match, metres, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg);
    }

    /// <summary>
    /// Tries up to twelve headings, 30 degrees apart, starting with the current one, and takes the
    /// first whose ray is clear; for 16 metres the ray is 22 long. If all are blocked, the car
    /// keeps its heading. The returned yaw is what the opponent is then placed along.
    /// </summary>
    static float TurnToOpenGround(GameManager match, float metres)
    {
        var player = match.Player!;
        var body = player.GetComponent<RigidBody>()!;
        float yaw0 = player.Transform.EulerAngles.Y;
        var eye = player.Transform.Position + Vector3.UnitY * 1.2f;
        // Only these two layers can block the ray.
        int mask = PhysicsLayers.MaskOf(PhysicsLayers.Default, PhysicsLayers.Ground);
        float yaw = yaw0;
        for (float turn = 0f; turn < 360f; turn += 30f)
        {
            if (!Physics.Raycast(eye, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw0 + turn, 0f)), out _, metres + 6f, mask)) { yaw = yaw0 + turn; break; }
        }
        body.Teleport(player.Transform.Position, Rotation.Euler(0f, yaw, 0f));
        return yaw;
    }

    static SceneObject PlaceOpponent(GameManager match, float metres, float yaw)
    {
        var target = match.ememyCars[0].Owner;
        // Control goes off first so that the opponent does not drive away from the spot it is
        // given.
        target.GetComponent<VCK_CarControllerV3>()!.canControl = false;
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
        var at = GameManagerBase.OnGround(match.Player!.Transform.Position + forward * metres);
        var tb = target.GetComponent<RigidBody>()!;
        // A quarter turn from the line of fire shows the player the car's long side, a wider
        // target than its nose.
        tb.Teleport(at, Rotation.Euler(0f, yaw + 90f, 0f));
        // Speed left from driving would carry the car off the spot, so both velocities are zeroed
        // after the move.
        tb.Velocity = Vector3.Zero;
        tb.AngularVelocity = Vector3.Zero;
        return target;
    }

    [WindowFact]
    public void Keys_fire_a_rocket_into_an_opponent_and_raise_the_shield_on_the_players_car()
    {
        window.Run(host =>
        {
            var match = Start(host, 0);
            var input = host.World.AddModule(new ScriptedKeys());
            var target = FaceOpponent(match, 16f);
            host.Frames(30);
            var health = target.GetComponent<Health>()!;
            // Read after half a second of settling, so damage taken before that is not credited to
            // the rocket.
            float before = health.curHealth;

            input.Tap(Key.Q);                         // no rocket: the stand-in ad grants it
            host.Frames(3);
            Assert.True(Utility.I.isRocket);
            input.Tap(Key.Q);                         // fire
            var flight = host.Frames(4);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("weapons-rocket-flight.png"));
            Assert.Equal(1, WeaponManager.I!.tally.rockets);
            // A miss ends the wait too, so a stray rocket fails at the hit check below rather than
            // running out the 120 frames.
            Assert.True(host.FramesUntil(() => WeaponManager.I!.tally.rocketHits.Count + WeaponManager.I.tally.rocketMisses > 0, 120), "the rocket arrived");
            var blast = host.Frames(6);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("weapons-rocket-explosion.png"));
            Assert.Single(WeaponManager.I!.tally.rocketHits);
            Assert.True(health.curHealth < before, $"the opponent took damage: {before} → {health.curHealth}");
            Assert.True(Count(blast, IsFire) > 300, "the fireball is drawn");

            input.Tap(Key.F);                         // the first press grants the shield
            host.Frames(3);
            var shieldButton = MobileControls.I!.weaponObject!.Transform.Find("Shield")!.Owner.GetComponent<Smashvale.Engine.UI.Button>()!;
            // The second press has to wait for the button to become usable again, for at most 15
            // seconds of game time.
            Assert.True(host.FramesUntil(() => shieldButton.Interactable, 900), "the shield's cool-down ran out");
            input.Tap(Key.F);
            host.Frames(20);
            var shielded = host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("weapons-shield.png"));
            Assert.True(match.Player!.GetComponent<Health>()!.invincible);
            Assert.True(Count(shielded, IsShield) > 1500, "the blue bubble round the car");
        });
    }

    [WindowFact]
    public void The_tank_fires_its_gun_at_an_opponent_from_the_keyboard()
    {
        window.Run(host =>
        {
            var match = Start(host, Cars.TankId);
            var input = host.World.AddModule(new ScriptedKeys());
            var tank = Assert.IsType<VCK_TankController>(match.Player!.GetComponent<VCK_CarControllerV3>());
            var gun = tank.GetComponent<VCK_TankGunController>()!;
            // Drive a little, stop, and let the gun load.
            input.Hold(Key.W);
            host.Frames(60);
            input.Release(Key.W);
            host.Frames(90);
            // Placed only after the tank has driven for a second and had 1.5 seconds to stop,
            // because the spot is measured from its position and the camera's heading at this
            // moment.
            var target = OpponentInSights(match, 18f);
            // Tip the view down onto it (the aim keys orbit the view; the turret and barrel follow).
            input.Hold(Key.K);
            host.Frames(9);
            input.Release(Key.K);
            Assert.True(host.FramesUntil(() => !gun.reloading, 400), "the gun loaded");
            // Half a second more lets the turret and barrel catch up with the tipped view before
            // the shot.
            host.Frames(30);
            var health = target.GetComponent<Health>()!;
            float before = health.curHealth;
            Assert.True(tank.rotationValueL != 0f, "the tracks turned");

            input.Tap(Key.Space);
            host.Frames(3);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("tank-fire.png"));
            // The gun was loaded just before the key press, so reloading again shows that a shot
            // left it.
            Assert.True(gun.reloading, "fired");
            Assert.True(host.FramesUntil(() => health.curHealth < before, 90), "the shell hit the opponent");
            var blast = host.Frames(4);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("tank-blast.png"));
            Assert.True(Count(blast, IsFire) > 200, "the shell's blast is drawn");
        });
    }
}
