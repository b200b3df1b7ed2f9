using System.Numerics;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles;

/// <summary>The shared sounds, glass materials and crash particles of the cars (all by resource path).</summary>
public sealed class CarEffects
{
    public string? particleManagerPrefab;
    /// <summary>Crash sound volume range (min, max).</summary>
    public Vector2 crashVolume = new(0.4f, 1f);
    public string[] crashAudio = [];
    /// <summary>Window glass by damage stage, index 0 intact.</summary>
    public string[] glassMaterials = [];
    public string? windClip, brakeClip, NOSClip, turboClip, blowClip, skidClip, reversingClip;
    public string[] gearShiftingClips = [];
    public string[] blowoutClip = [];
    public string[] exhaustFlameClips = [];
    public string? glassShatterPrefab;
    public string[] crashParticles = [];

    static readonly DataAssetSlot<CarEffects> slot = new(nameof(CarEffects));

    /// <summary>The cached asset, else the first loaded one; null when none is loaded.</summary>
    public static CarEffects? I => slot.CachedOrFirstLoaded();

    public static void InitializeFromDefault() => slot.InitializeFromDefault();

    public static void OnQuit() => slot.Unload();

    /// <summary>Uses an asset built in code instead of the data file.</summary>
    public static void Use(CarEffects? asset) => slot.Set(asset);
}
