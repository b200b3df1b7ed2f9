using Raylib_cs;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Raylib.Audio;

/// <summary>
/// Plays the world's mix through one raylib audio stream of 32-bit float stereo. The engine mixes (our
/// own attenuation, panning and filter); raylib only moves samples to the device. Each frame the
/// stream's finished half-buffers are refilled from the mixer. Without a sound device the mixer runs
/// on its own (sounds still end and remove themselves) and the game says once that it is silent.
/// </summary>
public sealed unsafe class RaylibAudio : IWorldModule, IAudioOutput, IDisposable
{
    /// <summary>Sample frames per half-buffer: about 46 ms, enough for frames as slow as 20 per second.</summary>
    public const int BufferFrames = 2048;

    static readonly object Gate = new();
    static int deviceUsers;
    static bool silenceReported;

    /// <summary>How far the mix may run ahead of real time: the two halves in flight, and a little slack for the device's clock.</summary>
    const int PacingAheadFrames = BufferFrames * 5 / 2;

    readonly float[] buffer = new float[BufferFrames * 2];
    readonly System.Diagnostics.Stopwatch playClock = new();
    long framesQueued;
    AudioStream stream;
    AudioMixer? mixer;
    bool started, hasDevice, disposed;

    public int Order => 90;

    /// <summary>Whether the process has said that it runs silent (it says so once).</summary>
    public static bool SilenceReported => silenceReported;

    /// <summary>Whether sound reaches a device (false: the game runs silent).</summary>
    public bool HasDevice => hasDevice;

    public void OnInputPoll(World world)
    {
        if (started || disposed) return;
        started = true;
        mixer = AudioMixer.Of(world);
        hasDevice = OpenDevice();
        if (!hasDevice) return;
        // Mixed at the device's own rate, the samples go out as they are, with no resampling on the way.
        mixer.SampleRate = DeviceSampleRate();
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib_cs.Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("[Audio] the sound stream could not be opened; the game runs silent.");
            CloseDevice();
            hasDevice = false;
            return;
        }
        playClock.Restart();
        Pump(mixer); // both halves filled before it starts
        Raylib_cs.Raylib.PlayAudioStream(stream);
        mixer.Output = this;
    }

    public void Pump(AudioMixer m)
    {
        // At most both halves per frame; a long stall is not caught up with a burst of old sound. A device
        // that takes samples faster than it can play them (the null device of a machine without a sound
        // card) is paced to real time: the mix never runs further ahead than the two halves in flight.
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(stream); i++)
        {
            if (framesQueued >= playClock.Elapsed.TotalSeconds * m.SampleRate + PacingAheadFrames) return;
            m.Mix(buffer);
            fixed (float* p = buffer) Raylib_cs.Raylib.UpdateAudioStream(stream, p, BufferFrames);
            framesQueued += BufferFrames;
        }
    }

    /// <summary>
    /// The open device's sample rate. Raylib does not tell it, but a sound made from a wave is converted to the
    /// device's format and carries its rate: one silent sample frame is enough to ask.
    /// </summary>
    static int DeviceSampleRate()
    {
        float silence = 0f;
        var wave = new Wave { SampleCount = 1, SampleRate = AudioMixer.DefaultSampleRate, SampleSize = 32, Channels = 1, Data = &silence };
        var probe = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        int rate = (int)probe.Stream.SampleRate;
        Raylib_cs.Raylib.UnloadSound(probe);
        if (rate is >= 8000 and <= 192000) return rate;
        Log.Warning($"[Audio] the sound device reports a rate of {rate} Hz; mixing at {AudioMixer.DefaultSampleRate} Hz.");
        return AudioMixer.DefaultSampleRate;
    }

    static bool OpenDevice()
    {
        lock (Gate)
        {
            if (deviceUsers == 0 && !Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                if (!silenceReported)
                {
                    silenceReported = true;
                    Log.Warning("[Audio] no sound device could be opened; the game runs silent.");
                }
                return false;
            }
            deviceUsers++;
            return true;
        }
    }

    static void CloseDevice()
    {
        lock (Gate)
        {
            if (--deviceUsers == 0) Raylib_cs.Raylib.CloseAudioDevice();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (mixer?.Output == this) mixer.Output = null;
        if (!hasDevice) return;
        Raylib_cs.Raylib.StopAudioStream(stream);
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        CloseDevice();
        hasDevice = false;
    }
}
