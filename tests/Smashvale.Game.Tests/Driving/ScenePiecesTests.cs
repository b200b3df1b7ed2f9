using Smashvale.Engine.Audio;
using Smashvale.Engine.Input;
using Smashvale.Game.Cameras;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Driving;

/// <summary>What every driving scene carries besides its level: skid marks, a listener on the camera that draws, the sound switch.</summary>
public sealed class ScenePiecesTests : IDisposable
{
    readonly DrivingFixture f = new();

    public void Dispose() => f.Dispose();

    void Load(string scene) => f.Load(scene, 3);

    [Theory]
    [InlineData(DrivingScenes.Arena)]
    [InlineData(DrivingScenes.Tuning)]
    [InlineData(SceneNames.TracksDemolition)]
    [InlineData(SceneNames.TracksRacing)]
    public void Every_driving_scene_has_skid_marks_a_sound_player_and_ears_on_the_camera_that_draws(string scene)
    {
        Load(scene);
        Assert.IsType<VCK_Skidmarks>(f.World.Services.Get<ISkidmarks>());
        Assert.NotNull(AudioManager.I);
        var ears = Assert.Single(f.World.FindObjectsOfType<ActiveCameraListener>());
        Assert.NotNull(ears.Heard);
        f.Frame();
        // Within a frame's camera move: the listener may take the pose before the rig's own late step.
        Assert.True((ears.Transform.Position - ears.Heard!.Transform.Position).Length() < 0.5f, $"{scene}: listener at {ears.Transform.Position}, camera at {ears.Heard.Transform.Position}");
        Assert.Single(f.World.FindObjectsOfType<AudioListener>());
    }

    /// <summary>Every scene the player can be in (the boot scene only passes through to the loader).</summary>
    public static TheoryData<string> EveryScene()
    {
        var data = new TheoryData<string>();
        foreach (var name in SceneNames.All.Where(n => n != SceneNames.Boot)) data.Add(name);
        data.Add(DrivingScenes.Arena);
        data.Add(DrivingScenes.Tuning);
        return data;
    }

    [Theory, MemberData(nameof(EveryScene))]
    public void Every_scene_is_heard_through_one_listener_that_follows_the_camera_and_has_its_sound_player(string scene)
    {
        Load(scene);
        var listener = Assert.Single(f.World.FindObjectsOfType<AudioListener>());
        // The only listener has to be the one that follows the camera; a scene bringing a plain
        // listener of its own fails here or on the Single above.
        Assert.NotNull(listener.GetComponent<ActiveCameraListener>());
        Assert.NotNull(AudioManager.I);
    }

    [Fact]
    public void The_listener_moves_with_the_rig_when_it_switches_to_the_cockpit_camera()
    {
        Load(DrivingScenes.Arena);
        var ears = f.World.FindObjectOfType<ActiveCameraListener>()!;
        var rig = PlayerCameraManager.I!;
        rig.CycleCameras();
        // The switch and the listener's move get two frames, so the check does not depend on which
        // of the two updates first.
        f.Frames(2);
        Assert.Same(rig.CurrentCam, ears.Heard);
        // Hearing the right camera does not prove that the listener moved, so its position is also
        // compared with the car's cockpit mount.
        Assert.True((ears.Transform.Position - CarPlayer.I!.cameraFP!.Position).Length() < 0.5f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_arena_car_is_heard_at_the_camera_and_the_sound_switch_silences_it(int sound, bool heard)
    {
        // The switch is set before the load, so the scene's sound starts up with it already in
        // place.
        f.World.Prefs.SetInt("Sound", sound);
        Load(DrivingScenes.Arena);
        f.Input.Hold(Key.W);
        f.Seconds(2f);
        var car = CarPlayer.I!.car_controller!;
        // The two sides are added so that panning cannot decide the result. With the switch off
        // the sum must be exactly 0, not merely quiet.
        var (left, right) = AudioMixer.Of(f.World).GainsOf(car.engineSoundOn!);
        if (heard) Assert.True(left + right > 0.2f, $"engine heard at {left:0.###}/{right:0.###}");
        else Assert.Equal(0f, left + right);
    }

    [Fact]
    public void A_slide_in_the_arena_lays_skid_marks_and_heats_the_tyres()
    {
        Load(DrivingScenes.Arena);
        var marks = VCK_Skidmarks.I!;
        var car = CarPlayer.I!.car_controller!;
        // The car gets two seconds to come to rest on the ground before the throttle is held.
        f.Seconds(2f);
        f.Input.Hold(Key.W);
        f.Seconds(4f);
        int launch = marks.numMarks; // wheelspin off the line may already mark
        // W is not released, so the car is under power while it turns; only marks laid after this
        // point are counted.
        f.Input.Hold(Key.D);
        f.Seconds(1.5f);
        Assert.True(marks.numMarks - launch > 20, $"{marks.numMarks - launch} marks after a full-lock turn at {car.speed:0} km/h");
        var wheels = car.GetComponentsInChildren<VCK_WheelCollider>();
        // One heated wheel is enough, since a turn need not make all of them slide.
        Assert.Contains(wheels, w => w.wheelTemparature > 0f);
    }
}
