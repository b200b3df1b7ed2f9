using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Storage;

namespace Smashvale.Game.Core;

/// <summary>
/// The race settings the player chose last (race type, laps, track), kept in the preference store so a
/// new run of the game starts with them. The menu saves each one as it changes; the shell reads them back
/// into the cross-scene selection once, when it starts. A saved value that is missing or out of range is
/// logged and the default is kept.
/// </summary>
public static class RaceChoices
{
    public const string RaceTypeKey = "RaceType", LapsKey = "Laps", TrackKey = "TrackIndex";

    /// <summary>The race types the race settings offer (Circuit 0 to Elimination 4; the time trial is not chosen there).</summary>
    public const int ChoosableRaceTypes = 5;

    public static void SaveRaceType(PreferenceStore prefs, int raceType) => prefs.SetInt(RaceTypeKey, raceType);
    public static void SaveLaps(PreferenceStore prefs, int laps) => prefs.SetInt(LapsKey, laps);
    public static void SaveTrack(PreferenceStore prefs, int track) => prefs.SetInt(TrackKey, track);

    /// <summary>
    /// Reads the saved choices into <see cref="UtilityData"/>: the race type within the choosable ones, the
    /// laps within <paramref name="lapsMin"/>..<paramref name="lapsMax"/>, the track's number when it is not
    /// negative (the track list, or the race scene, answers a number it does not have with its first track).
    /// </summary>
    public static void Load(PreferenceStore prefs, int lapsMin, int lapsMax)
    {
        UtilityData.raceType = Read(prefs, RaceTypeKey, "race type", v => v >= 0 && v < ChoosableRaceTypes, UtilityData.raceType);
        UtilityData.laps = Read(prefs, LapsKey, "laps", v => v >= lapsMin && v <= lapsMax, Math.Clamp(UtilityData.laps, lapsMin, Math.Max(lapsMin, lapsMax)));
        UtilityData.raceTrack = Read(prefs, TrackKey, "race track", v => v >= 0, UtilityData.raceTrack);
    }

    static int Read(PreferenceStore prefs, string key, string what, Func<int, bool> valid, int fallback)
    {
        if (!prefs.HasKey(key))
        {
            Log.Info($"[RaceChoices] No saved {what} (\"{key}\"); {fallback} it is.");
            return fallback;
        }
        int v = prefs.GetInt(key, int.MinValue);
        if (v != int.MinValue && valid(v)) return v;
        Log.Warning($"[RaceChoices] The saved {what} (\"{key}\" = {(v == int.MinValue ? "not a number" : v)}) is out of range; {fallback} it is.");
        return fallback;
    }
}
