using Smashvale.Engine.Audio;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Core;

/// <summary>
/// The scene's sound-effect player: the shared clips of the countdown and the coin pick-up, and
/// <see cref="volumeMulSounds"/> (1 with sound effects on, 0 off) that every car, crash and pick-up sound is scaled by.
/// </summary>
public sealed class AudioManager : Component
{
    [ThreadStatic] static AudioManager? instance;

    public AudioSource? aS;
    public float volumeMulSounds = 1f;
    public AudioClip? countdownAudioBeep;
    public AudioClip? countdownAudioStart;
    public AudioClip? coinPickup;

    /// <summary>The cached player, else the first in the loaded scenes; null when there is none.</summary>
    public static AudioManager? I => SceneLookup.Find(ref instance);

    protected override void OnWake()
    {
        aS = GetComponent<AudioSource>();
        volumeMulSounds = Serialization.GetSounds() ? 1f : 0f;
    }

    /// <summary>Plays the clip once on the player's own source, scaled by the sound-effects switch.</summary>
    public void PlayOneShot2D(AudioClip? clip, float volume) => aS?.PlayOneShot(clip, volume * volumeMulSounds);
}
