/*
 * Runs the sound-effect and music components in a headless world and judges them by mixer output
 * or by the state of their audio source. Music builds a player from made-up clips and steps one
 * frame, so a test sees it already running; Loudness mixes one buffer and returns its peak.
 * Preferences are written before the frame or scene load that is expected to act on them. The last
 * test goes through the game's own scenes instead of a hand-built player.
 */
using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;

namespace Smashvale.Game.Tests.Core;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case shares a host with
    /// another, and Dispose ends it.
    /// </summary>
    readonly HeadlessHost host = new();
    World World => host.World;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each sample is 0.5, so at full volume the peak is known in advance. The length is cut to
    /// whole samples: 0.5 s gives 11025.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, Enumerable.Repeat(0.5f, (int)(seconds * 22050)).ToArray(), 22050);

    BackgroundMusic Music(AudioClip[] playlist, AudioClip? intro = null, bool persistent = false)
    {
        var obj = new SceneObject("Music");
        if (persistent) World.KeepAcrossScenes(obj);
        obj.AddComponent<AudioSource>();
        // The initializer hands over the playlist and intro before the frame below runs.
        var m = obj.AddComponent<BackgroundMusic>(b => { b.audioClips = playlist; b.intro = intro; });
        host.Frame();
        return m;
    }

    float Loudness()
    {
        var buffer = new float[2048];
        AudioMixer.Of(World).Mix(buffer);
        return buffer.Max(MathF.Abs);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    public void Sound_effects_follow_the_switch(int sound, float heard)
    {
        World.Prefs.SetInt("Sound", sound);
        var fx = PlainScenes.AddSoundEffects(new SceneObject("Fx"));
        host.Frame();
        Assert.Same(fx, AudioManager.I);
        Assert.Equal(sound == 1 ? 1f : 0f, fx.volumeMulSounds);
        Assert.NotNull(fx.coinPickup);
        fx.PlayOneShot2D(Clip("shot", 0.5f), 1f);
        Assert.Equal(heard, Loudness(), 3);
    }

    [Fact]
    public void Two_clips_alternate_and_one_clip_replays()
    {
        var a = Clip("a", 0.5f);
        var b = Clip("b", 0.5f);
        var music = Music([a, b]);
        var played = new List<string>();
        string? last = null;
        // Ten seconds of half-second clips allow about 20 starts; the check below leaves room for
        // one fewer.
        for (int i = 0; i < 600; i++)
        {
            var now = music.audioSrc!.Clip!.Name;
            // A name is added only when it changes, so a clip that repeated itself would not raise
            // the count.
            if (now != last) played.Add(now);
            last = now;
            host.Frame(1f / 60f);
        }
        Assert.True(played.Count >= 19, $"{played.Count} clips in 10 s");
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);

        var solo = Music([Clip("solo", 0.25f)]);
        int starts = 0;
        float lastStart = solo.audioStartTime;
        for (int i = 0; i < 120; i++)
        {
            host.Frame(1f / 60f);
            // One clip never changes its name, so a new start time marks each replay. Two seconds
            // hold eight runs of 0.25 s, or seven if each restart costs an extra frame (120 / 16).
            if (solo.audioStartTime != lastStart) { starts++; lastStart = solo.audioStartTime; }
        }
        Assert.InRange(starts, 6, 8);
        Assert.True(solo.audioSrc!.IsPlaying);
    }

    [Fact]
    public void The_intro_plays_first_and_a_stopped_clock_holds_the_playlist()
    {
        var intro = Clip("intro", 0.3f);
        var music = Music([Clip("a", 0.3f), Clip("b", 0.3f)], intro);
        Assert.Same(intro, music.audioSrc!.Clip);
        World.Clock.TimeScale = 0f;
        // Two seconds are far longer than the 0.3 s intro, so only the stopped clock can keep it
        // in place.
        host.RunFor(2f);
        Assert.Same(intro, music.audioSrc.Clip);
        World.Clock.TimeScale = 1f;
        host.RunFor(0.4f);
        Assert.NotSame(intro, music.audioSrc.Clip);
    }

    [Fact]
    public void An_empty_playlist_stays_silent_and_says_so_once()
    {
        // Capturing starts before the player exists, because the message may come in its first
        // frame.
        using var log = Log.Capture();
        var music = Music([]);
        host.Frames(30);
        Assert.False(music.audioSrc!.IsPlaying);
        Assert.Equal(1, log.Count("playlist is empty"));
    }

    [Fact]
    public void The_music_is_heard_only_in_the_first_two_scenes_and_only_when_on()
    {
        string[] scenes = ["Zero", "One", "Two", "Three"];
        // The index decides what is heard: 0 and 1 play, 2 and 3 are silent. The scenes themselves
        // build nothing.
        for (int i = 0; i < scenes.Length; i++) World.Scenes.Register(scenes[i], i, _ => { });
        void Enter(string scene) { World.Scenes.Load(scene); host.Frame(); }

        Enter("One");
        var music = Music([Clip("a", 5f), Clip("b", 5f)], persistent: true);
        Assert.Equal(1f, music.audioSrc!.Volume);
        Enter("Three");
        Assert.Equal(0f, music.audioSrc.Volume);
        Enter("Zero");
        Assert.Equal(1f, music.audioSrc.Volume);
        Enter("Two");
        Assert.Equal(0f, music.audioSrc.Volume);

        World.Prefs.SetInt("Music", 0);
        // Scene One was audible before, so the zero volume now comes from the preference.
        Enter("One");
        Assert.Equal(0f, music.audioSrc.Volume);
        // SetVolume acts directly: the volume becomes 1 although the preference is still 0.
        music.SetVolume(1f);
        Assert.Equal(1f, music.audioSrc.Volume);
    }

    [Fact]
    public void With_music_off_a_match_and_back_leaves_the_menu_silent()
    {
        World.Prefs.SetInt("Music", 0);
        GameBoot.Configure(World);
        foreach (var scene in new[] { "Menu1", "TracksDemolition", "Menu1" })
        {
            World.Scenes.Load(scene);
            host.Frames(2);
        }
        var music = BackgroundMusic.I!;
        Assert.Equal(0f, music.audioSrc!.Volume);
        Assert.Equal(3, music.audioClips.Length);
        // The music is silenced by its volume and not by stopping, so the source still counts as
        // playing.
        Assert.True(music.audioSrc.IsPlaying);
        Assert.Equal(0f, Loudness());

        World.Prefs.SetInt("Music", 1);
        // The changed preference is picked up by entering the menu again.
        World.Scenes.Load("Menu1");
        host.Frames(2);
        Assert.Equal(1f, BackgroundMusic.I!.audioSrc!.Volume);
        Assert.True(Loudness() > 0.01f);
    }
}
