using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Menu;

/// <summary>
/// The track list of a mode: builds one element per track, preselects the first, selects a free or unlocked
/// track on a press, and unlocks a locked one for good with one rewarded ad.
/// </summary>
public sealed class UITrackSelection : Component
{
    public enum TrackType { Demo = 0, Race = 1 }

    public sealed class Track
    {
        public string name = "";
        /// <summary>Empty when the track lives in the shared scene of its mode.</summary>
        public string sceneName = "";
        public int index;
        public Engine.UI.Sprite? image;
        /// <summary>0 or less means free.</summary>
        public int costUnlock;
        public UITrackSelectionElement? trackElement;

        public Track Copy() => (Track)MemberwiseClone();
    }

    public const string defaultSceneRacing = "TracksRacing";
    public const string defaultSceneDemolition = "TracksDemolition";
    public const string RewardNotAvailable = "Reward not available. Please try again later.";

    public TrackType type;
    /// <summary>The element every track's entry is made from, and the list it goes into.</summary>
    public ObjectTemplate? template;
    public Transform? listParent;
    public SceneObject? trackUnlockPanel;
    public Track[] tracks = [];
    public UIButtonLoadScene? loadLevelButton;
    public Track? unlockTrack;

    /// <summary>The list's elements, in track order, once it has started.</summary>
    public IReadOnlyList<UITrackSelectionElement> Elements => elements;
    readonly List<UITrackSelectionElement> elements = [];

    protected override void OnStart()
    {
        if (template == null) { Log.Error($"[UITrackSelection] '{Owner.Name}' has no element template."); return; }
        foreach (var t in tracks)
        {
            var obj = template.Instantiate(World, listParent ?? Transform);
            obj.Transform.LocalScale = System.Numerics.Vector3.One;
            var e = obj.GetComponent<UITrackSelectionElement>()!;
            if (e.image != null && t.image != null) e.image.Sprite = t.image;
            if (e.trackName != null) e.trackName.Value = t.name;
            if (e.costUnlock != null) e.costUnlock.Value = t.costUnlock + " ";
            e.locked?.SetActive(!TrackUnlocked(t));
            e.borderHighlighted?.SetActive(false);
            e.track = t.Copy();
            e.owner = this;
            t.trackElement = e;
            elements.Add(e);
        }
        if (tracks.Length > 0) Choose(Preselected());
        else Log.Error($"[UITrackSelection] '{Owner.Name}' has no tracks; nothing is preselected.");
        ReloadUI();
    }

    /// <summary>
    /// The first track; for races the track chosen last (kept from the last run of the game), while it is on
    /// the list and unlocked.
    /// </summary>
    Track Preselected()
    {
        if (type != TrackType.Race || UtilityData.raceTrack == tracks[0].index) return tracks[0];
        var chosen = Array.Find(tracks, t => t.index == UtilityData.raceTrack);
        if (chosen != null && TrackUnlocked(chosen)) return chosen;
        Log.Warning($"[UITrackSelection] The race track chosen last ({UtilityData.raceTrack}) is {(chosen == null ? "not on the list" : "locked")}; {tracks[0].name} is chosen.");
        return tracks[0];
    }

    /// <summary>Writes the track into the cross-scene selection and onto the load button; a race track is kept for the next run.</summary>
    void Choose(Track t)
    {
        if (type == TrackType.Race)
        {
            UtilityData.sceneMode = UtilityData.SceneMode.Racing;
            UtilityData.raceTrack = t.index;
            RaceChoices.SaveTrack(World.Prefs, t.index);
            UtilityData.raceTrackName = t.name;
            UtilityData.raceTrackNameScene = SceneOf(t);
        }
        else
        {
            UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
            UtilityData.demoTrack = t.index;
            UtilityData.demoTrackName = t.name;
            UtilityData.demoTrackNameScene = SceneOf(t);
        }
        if (loadLevelButton != null) loadLevelButton.sceneName = SceneOf(t);
    }

    /// <summary>Makes the list's mode and first-or-chosen track the selection again (the mode's screen opens).</summary>
    public void Reselect()
    {
        var name = type == TrackType.Race ? UtilityData.raceTrackName : UtilityData.demoTrackName;
        var t = Array.Find(tracks, x => x.name == name && TrackUnlocked(x)) ?? (tracks.Length > 0 ? Preselected() : null);
        if (t != null) Choose(t);
        ReloadUI();
    }

    string SceneOf(Track t) => string.IsNullOrEmpty(t.sceneName) ? (type == TrackType.Race ? defaultSceneRacing : defaultSceneDemolition) : t.sceneName;

    /// <summary>The track's unlock key: type, the scene name when it has one, and the index, joined by "_".</summary>
    public string UnlockKey(Track t) => string.IsNullOrEmpty(t.sceneName) ? $"{type}_{t.index}" : $"{type}_{t.sceneName}_{t.index}";

    public bool TrackUnlocked(Track t) => t.costUnlock <= 0 || (World.Prefs.HasKey(UnlockKey(t)) && World.Prefs.GetInt(UnlockKey(t)) != 0);

    public void TrackUnlock(Track t) => World.Prefs.SetInt(UnlockKey(t), 1);

    public void ReloadUI()
    {
        string? chosen = type == TrackType.Race ? UtilityData.raceTrackName : UtilityData.demoTrackName;
        foreach (var t in tracks)
        {
            var e = t.trackElement;
            if (e == null) continue;
            e.locked?.SetActive(!TrackUnlocked(t));
            e.borderSelected?.SetActive(t.name == chosen);
        }
    }

    public void SelectOrUnlockTrack(UITrackSelectionElement tE)
    {
        Log.Info(">>>>>>>>>>>>SelectOrUnlockTrack..........");
        var t = tE.track;
        if (t == null) return;
        if (TrackUnlocked(t))
        {
            Choose(t);
            ReloadUI();
            return;
        }
        var ads = MenuAds.Of(World);
        if (!ads.IsAdReady(AdType.Rewarded))
        {
            UIMain.I?.ShowMessage(RewardNotAvailable);
            return;
        }
        unlockTrack = t;
        ads.ShowReward(() =>
        {
            // The reward may arrive after the menu is gone: the unlock is saved either way.
            if (!IsAlive) { if (unlockTrack != null) World.Prefs.SetInt(UnlockKey(unlockTrack), 1); return; }
            UnlockTrack();
            MenuAds.AnalyticsOf(World).LogEvent("ad_reward_track");
        }, "buy_track");
    }

    public void UnlockTrack()
    {
        if (unlockTrack == null) return;
        TrackUnlock(unlockTrack);
        Choose(unlockTrack);
        ReloadUI();
        UIMain.I?.SetMoneyUI();
    }
}

/// <summary>One track of the list: its picture, name, price, lock and the marks of the chosen and focused track.</summary>
public sealed class UITrackSelectionElement : Component
{
    public SceneObject? locked;
    public Text? costUnlock;
    public Text? trackName;
    public Image? image;
    public SceneObject? borderSelected, borderHighlighted;
    public Button? button;
    public UITrackSelection.Track? track;
    internal UITrackSelection? owner;

    protected override void OnWake()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(() => owner?.SelectOrUnlockTrack(this));
    }
}
