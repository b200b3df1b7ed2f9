using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Core;

/// <summary>
/// The menu music: an optional intro, then clips drawn from the playlist, never the same twice in a row.
/// The playlist runs on the game clock (a stopped clock holds it); scenes past build index 1 are silent.
/// </summary>
public sealed class BackgroundMusic : Component
{
    [ThreadStatic] static BackgroundMusic? instance;

    public AudioClip? intro;
    public AudioClip[] audioClips = [];
    public AudioSource? audioSrc;
    public float audioLength;
    public float audioStartTime;

    World? listening;
    bool warnedEmpty;

    /// <summary>The cached music player, else the first in the loaded scenes.</summary>
    public static BackgroundMusic? I => SceneLookup.Find(ref instance);

    protected override void OnWake()
    {
        audioSrc = GetComponent<AudioSource>();
        listening = World;
        listening.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        listening = null;
    }

    protected override void OnStart()
    {
        SetVolume(Serialization.GetMusic() ? 1f : 0f);
        if (intro != null) Play(intro);
        else PlayNext();
    }

    protected override void OnFrame()
    {
        if (World.Clock.Time >= audioStartTime + audioLength) PlayNext();
    }

    public void SetVolume(float volume)
    {
        if (audioSrc != null) audioSrc.Volume = volume;
    }

    void PlayNext()
    {
        int current = audioSrc?.Clip is { } playing ? Array.IndexOf(audioClips, playing) : -1;
        int next = MusicPlaylist.Next(audioClips.Length, current, World.Randoms.Cosmetic.Range(0, audioClips.Length));
        if (next < 0)
        {
            if (!warnedEmpty) Log.Warning("[BackgroundMusic] The playlist is empty; the music stays silent.");
            warnedEmpty = true;
            audioLength = float.PositiveInfinity;
            return;
        }
        Play(audioClips[next]);
    }

    void Play(AudioClip clip)
    {
        audioLength = clip.Length;
        audioStartTime = (float)World.Clock.Time;
        if (audioSrc == null) return;
        audioSrc.Clip = clip;
        audioSrc.Loop = false;
        audioSrc.Play();
    }

    void OnActiveSceneChanged(GameScene from, GameScene to) =>
        SetVolume(to.BuildIndex is 0 or 1 && Serialization.GetMusic() ? 1f : 0f);
}
