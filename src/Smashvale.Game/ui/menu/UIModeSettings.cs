using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Menu;

/// <summary>One difficulty button; its highlight shows on the chosen difficulty.</summary>
public sealed class ButtonDifficulty : Component
{
    public SceneObject? selectHighlight;
}

/// <summary>The difficulty choice both mode screens share: the opponents text, the highlights and the slider's rounding.</summary>
public abstract class UIDifficultySettings : Component
{
    public Text? txtOpponents;
    public ButtonDifficulty[] btnDifficulties = [];

    protected abstract int Difficulty { get; set; }

    /// <summary>Each load of the menu starts at difficulty 1, whatever was chosen before.</summary>
    protected override void OnWake() => SetDifficulty(1);

    public void SetDifficulty(int d)
    {
        Difficulty = d;
        Refresh();
    }

    /// <summary>The slider's value rounded half to even and kept within the difficulty table.</summary>
    public void OnDifficultySliderChanged(float f)
    {
        int d = DifficultyFromSlider(f, DifficultyCount());
        if (d != Difficulty) SetDifficulty(d);
    }

    public static int DifficultyFromSlider(float f, int count)
    {
        int d = float.IsFinite(f) ? (int)Math.Round(f, MidpointRounding.ToEven) : 0;
        return Math.Clamp(d, 0, Math.Max(0, count - 1));
    }

    static int DifficultyCount() => GameSettings.I?.difficulties.Count ?? 0;

    protected virtual void Refresh() => ReloadUI(Difficulty);

    public void ReloadUI(int d)
    {
        if (txtOpponents != null) txtOpponents.Value = "Opponents: " + Opponents(d);
        for (int i = 0; i < btnDifficulties.Length; i++)
            btnDifficulties[i]?.selectHighlight?.SetActive(i == d);
    }

    static int Opponents(int d)
    {
        var table = GameSettings.I?.difficulties;
        return table != null && (uint)d < (uint)table.Count ? table[d].opponents : 0;
    }
}

/// <summary>The demolition screen's difficulty.</summary>
public sealed class UIDemolitionSettings : UIDifficultySettings
{
    protected override int Difficulty { get => UtilityData.difficultyDemo; set => UtilityData.difficultyDemo = value; }
}

/// <summary>The race screen: difficulty, laps (wrapping within the settings' bounds) and race type (wrapping over the five chosen here).</summary>
public sealed class UIRaceSettings : UIDifficultySettings
{
    public const int RaceTypeCount = RaceChoices.ChoosableRaceTypes;
    public static readonly string[] RaceTypeNames = ["Circuit", "Lap Knockout", "Speed Trap", "Checkpoints", "Elimination"];

    public Text? txtLaps;
    public Text? txtRaceType;

    protected override int Difficulty { get => UtilityData.difficultyRace; set => UtilityData.difficultyRace = value; }

    public void ChangeLaps(int l)
    {
        int min = GameSettings.I?.lapsMin ?? 1, max = GameSettings.I?.lapsMax ?? 1;
        UtilityData.laps = Wrap(UtilityData.laps + l, min, max);
        RaceChoices.SaveLaps(World.Prefs, UtilityData.laps);
        ReloadUI();
    }

    public void ChangeRaceType(int r)
    {
        UtilityData.raceType = Wrap(UtilityData.raceType + r, 0, RaceTypeCount - 1);
        RaceChoices.SaveRaceType(World.Prefs, UtilityData.raceType);
        ReloadUI();
    }

    /// <summary>Below <paramref name="min"/> goes to <paramref name="max"/>, above it to <paramref name="min"/>.</summary>
    public static int Wrap(int v, int min, int max) => v < min ? max : v > max ? min : v;

    public void SetRaceTrack(int d)
    {
        UtilityData.raceTrack = d;
        ReloadUI();
    }

    protected override void Refresh() => ReloadUI();

    public void ReloadUI()
    {
        if (txtLaps != null) txtLaps.Value = UtilityData.laps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtRaceType != null) txtRaceType.Value = RaceTypeNames[Math.Clamp(UtilityData.raceType, 0, RaceTypeCount - 1)];
        Reload(UtilityData.difficultyRace);
    }

    public void Reload(int d) => ReloadUI(d);
}
