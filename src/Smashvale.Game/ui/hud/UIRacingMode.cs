using System.Collections;
using System.Globalization;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Screens;

namespace Smashvale.Game.Hud;

/// <summary>
/// The race HUD: the race panel (position, lap and timers) that the race manager writes, the race-message
/// line, the wrong-way label, screen fades, the templates of the results and pause screens, and the
/// filling of the results' standings.
/// </summary>
public sealed class UIRacingMode : UIIngameBase
{
    public const float FadeInSeconds = 2f;

    [ThreadStatic] static UIRacingMode? instance;

    public SceneObject? oRacePanel;
    public Text? txtPosition, txtLap, txtTimerCurrent, txtTimerLast, txtTimerBest, txtTimerTotal, txtRaceInfo, txtWrongDirection;
    /// <summary>The results-screen template; once the race is over, the results screen made from it.</summary>
    public ObjectTemplate? oRaceCompleted;
    public SceneObject? oRaceCompletedShown;
    public ObjectTemplate? menuPaused;
    public List<string> raceInfos = [];

    public static new UIRacingMode? I => SceneLookup.Find(ref instance, includeInactive: true);

    public void Init(bool fadeIn)
    {
        if (fadeIn) StartRoutine(ScreenFadeIn(FadeInSeconds));
        if (txtRaceInfo != null) txtRaceInfo.Value = "";
        if (txtCountdown != null) txtCountdown.Value = "";
    }

    /// <summary>Shows a race message for a while; a message while another is up is dropped.</summary>
    public void ShowRaceInfo(string text, float seconds)
    {
        if (RaceManager.I is { showRaceInfoMessages: false }) return;
        if (txtRaceInfo == null || txtRaceInfo.Value.Length > 0) return;
        txtRaceInfo.Value = text;
        txtRaceInfo.Owner.SetActive(true);
        // Cleared by the frame step once its time in game seconds is up: a message starts no routine, so makes no garbage.
        raceInfoClearsAt = World.Clock.Time + seconds;
    }

    double raceInfoClearsAt = double.PositiveInfinity;

    protected override void OnFrame()
    {
        if (World.Clock.Time < raceInfoClearsAt - 1e-9) return;
        raceInfoClearsAt = double.PositiveInfinity;
        if (txtRaceInfo != null) txtRaceInfo.Value = "";
    }

    /// <summary>Fills the results' standings from the race standings, as many rows as the board has.</summary>
    public void UpdateEndRaceStandings()
    {
        var board = UIRanking.I;
        var ranks = RankManager.I;
        var race = RaceManager.I;
        if (board == null || ranks == null) return;
        int n = Math.Min(ranks.totalRacers, Math.Min(ranks.racerRanks.Count, board.ranks.Length));
        // Written as characters: the board is refreshed every second until the replay starts.
        Span<char> nameChars = stackalloc char[MaxNameChars + SpeedSuffixChars];
        Span<char> status = stackalloc char[RaceTimes.MaxChars];
        for (int k = 0; k < n; k++)
        {
            var stats = ranks.racerRanks[k].stats;
            var row = board.Row(k);
            if (stats == null || row == null) continue;
            row.SetChars(RowName(nameChars, stats.Owner.Name, stats, race), CarPieces.CarName(stats.Owner), Status(status, stats), stats.Owner.CompareTag(Statistics.PlayerTag));
        }
    }

    // Room for " [" + a speed + " km/h]" after the name; a name is cut at MaxNameChars.
    const int SpeedSuffixChars = 32, MaxNameChars = 96;

    /// <summary>The racer's name, followed in a speed-trap race by its record: " [270 km/h]".</summary>
    static ReadOnlySpan<char> RowName(Span<char> into, string name, Statistics stats, RaceManager? race)
    {
        if (race?._raceType != RaceManager.RaceType.SpeedTrap) return name;
        int n = Math.Min(name.Length, MaxNameChars);
        name.AsSpan(0, n).CopyTo(into);
        " [".CopyTo(into[n..]);
        n += 2;
        stats.speedRecord.TryFormat(into[n..], out int w, "0", CultureInfo.InvariantCulture);
        n += w;
        " km/h]".CopyTo(into[n..]);
        return into[..(n + 6)];
    }

    /// <summary>The race time of a racer through, else "Knocked Out" or "Running...".</summary>
    static ReadOnlySpan<char> Status(Span<char> into, Statistics stats) =>
        stats.finishedRace ? into[..RaceTimes.Write(into, stats.totalTimeCounter)]
        : stats.knockedOut ? "Knocked Out" : "Running...";

    public void PauseGame(bool pause) => RaceManager.I?.PauseGame(pause);

    public void Restart()
    {
        if (RaceManager.I is { racePaused: true } race) race.PauseGame(false);
        Utility.I.LoadLevel(Utility.GetSceneName());
    }

    public void FadeIn(float seconds) => StartRoutine(ScreenFadeIn(seconds));
    public void FadeOut(float seconds) => StartRoutine(ScreenFadeOut(seconds));
    public void FadeOutIn(float seconds) => StartRoutine(FadeOutInC(seconds));

    IEnumerator ScreenFadeIn(float t)
    {
        SetAlpha(1f);
        for (float a = 1f; a > 0f;)
        {
            yield return null;
            a -= World.Clock.FrameDelta / t;
            SetAlpha(a);
        }
    }

    IEnumerator ScreenFadeOut(float t)
    {
        SetAlpha(0f);
        for (float a = 0f; a < 1f;)
        {
            yield return null;
            a += World.Clock.FrameDelta / t;
            SetAlpha(a);
        }
    }

    IEnumerator FadeOutInC(float t)
    {
        var up = ScreenFadeOut(t);
        while (up.MoveNext()) yield return up.Current;
        float a = 1f;
        while (a > 0f)
        {
            yield return null;
            a -= World.Clock.FrameDelta / t;
            SetAlpha(a);
        }
    }

    void SetAlpha(float a)
    {
        if (imgFadeIn != null) imgFadeIn.Color = imgFadeIn.Color with { A = a };
    }
}
