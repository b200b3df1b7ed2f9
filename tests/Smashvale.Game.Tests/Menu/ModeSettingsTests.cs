/*
 * Checks the menu's race and demolition settings by calling their panels the way the player's
 * clicks would, then reading the result in the static UtilityData, in the shown text and in the
 * preference store. MenuFixture boots the game and loads the menu, which already brings saved
 * choices into UtilityData, so a test that needs another starting value sets it after building the
 * fixture. Saved choices pass from one run to the next by handing the same store to a new fixture.
 * The focus tests build a bare track list in NavFixture instead and let time run under a held
 * direction.
 */
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;

namespace Smashvale.Game.Tests.Menu;

public sealed class ModeSettingsTests
{
    [Theory]
    [InlineData(1, -1, 10)]
    [InlineData(10, 1, 1)]
    [InlineData(3, 1, 4)]
    public void Laps_wrap_within_the_settings_bounds(int from, int step, int to)
    {
        using var f = new MenuFixture();
        // Set after the fixture is built, because its start-up loads the saved choices into
        // UtilityData and would overwrite the value. From 10 a step of 1 then wraps to 1, and from
        // 1 a step of -1 wraps to 10.
        UtilityData.laps = from;
        var race = f.In<UIRaceSettings>("RacePanel");
        race.ChangeLaps(step);
        Assert.Equal(to, UtilityData.laps);
        Assert.Equal(to.ToString(), race.txtLaps!.Value);
    }

    [Fact]
    public void The_race_type_steps_round_the_five_kinds_both_ways()
    {
        using var f = new MenuFixture();
        var race = f.In<UIRaceSettings>("RacePanel");
        var up = new List<int>();
        // No start is set here: the fixture's new store holds no race type, so the count begins at
        // the default 0 and the fifth step wraps from 4 to 0. The two steps back then give 4 and
        // 3.
        for (int i = 0; i < 5; i++) { race.ChangeRaceType(1); up.Add(UtilityData.raceType); }
        Assert.Equal([1, 2, 3, 4, 0], up);
        race.ChangeRaceType(-1);
        Assert.Equal(4, UtilityData.raceType);
        race.ChangeRaceType(-1);
        Assert.Equal(3, UtilityData.raceType);
        Assert.Equal("Checkpoints", race.txtRaceType!.Value);
    }

    [Theory]
    [InlineData(null, null, null, 0, 1, 0, 3)] // a first run: the defaults, and a line for each
    [InlineData(3, 5, 2, 3, 5, 2, 0)]
    [InlineData(4, 10, 0, 4, 10, 0, 0)]
    [InlineData(5, 0, -1, 0, 1, 0, 3)] // the time trial is not chosen in the menu; no race has 0 laps
    [InlineData(-1, 11, 1, 0, 1, 1, 2)]
    public void The_saved_race_choices_are_read_back_and_a_missing_or_bad_one_gives_the_default(int? type, int? laps, int? track, int wantType, int wantLaps, int wantTrack, int complaints)
    {
        using var host = new Engine.Host.HeadlessHost();
        host.World.MakeCurrent();
        var prefs = new Engine.Storage.PreferenceStore();
        // A null leaves the key out of the store, which is how a first run looks to Load. Writing
        // 0 instead would test a valid race type, not a missing one.
        if (type is { } t) prefs.SetInt(RaceChoices.RaceTypeKey, t);
        if (laps is { } l) prefs.SetInt(RaceChoices.LapsKey, l);
        if (track is { } k) prefs.SetInt(RaceChoices.TrackKey, k);
        using var log = Engine.Diagnostics.Log.Capture();
        // Load takes the lap bounds, both included: 10 is kept, while 0 and 11 give 1. Each choice
        // is judged by itself with one log line for each rejected, so the last row loses its type
        // -1 and laps 11, keeps track 1 and logs 2 lines.
        RaceChoices.Load(prefs, 1, 10);
        Assert.Equal((wantType, wantLaps, wantTrack), (UtilityData.raceType, UtilityData.laps, UtilityData.raceTrack));
        Assert.Equal(complaints, log.Count("[RaceChoices]"));

        prefs.SetString(RaceChoices.LapsKey, "three"); // a value of the wrong kind
        RaceChoices.Load(prefs, 1, 10);
        // A value of the wrong kind leaves the laps where the first Load put them: the row with 5
        // laps still has 5 here, not 1.
        Assert.Equal(wantLaps, UtilityData.laps);
        Assert.True(log.Contains("not a number"));
    }

    [Fact]
    public void The_race_settings_chosen_in_one_run_are_there_at_the_next_and_a_track_locked_since_gives_the_first()
    {
        Engine.Storage.PreferenceStore prefs;
        using (var first = new MenuFixture())
        {
            // The store is held outside the using block because it has to outlive this world; the
            // later fixtures receive it as their saved file.
            prefs = first.World.Prefs;
            prefs.SetInt("Race_2", 1); // Quarry Run, unlocked in an earlier run
            first.Button("MainPanel", "PlayRace").Click();
            first.Host.Frames(2);
            var settings = first.In<UIRaceSettings>("RacePanel");
            // A new store starts at 1 lap and race type 0, so two steps give 3 laps and three
            // steps give type 3.
            settings.ChangeLaps(1);
            settings.ChangeLaps(1);
            for (int i = 0; i < 3; i++) settings.ChangeRaceType(1);
            var list = first.In<UITrackSelection>("RacePanel");
            list.Elements[2].button!.Click();
            // Nothing is saved explicitly: each change and the click on the track have written
            // their own key by now.
            Assert.Equal((3, 3, 2), (prefs.GetInt("Laps"), prefs.GetInt("RaceType"), prefs.GetInt("TrackIndex")));
        }

        using (var next = new MenuFixture(prefs: prefs))
        {
            // Read before the race panel is opened, which shows that start-up restores the choices
            // and not the button.
            Assert.Equal((3, 3, 2), (UtilityData.laps, UtilityData.raceType, UtilityData.raceTrack));
            next.Button("MainPanel", "PlayRace").Click();
            next.Host.Frames(2);
            var settings = next.In<UIRaceSettings>("RacePanel");
            Assert.Equal("3", settings.txtLaps!.Value);
            Assert.Equal("Checkpoints", settings.txtRaceType!.Value);
            var list = next.In<UITrackSelection>("RacePanel");
            Assert.Equal("Quarry Run", UtilityData.raceTrackName);
            Assert.True(list.Elements[2].borderSelected!.ActiveSelf);
        }

        // Only the unlock is removed. TrackIndex still says 2, so the next start finds a saved
        // choice that points at a locked track and has to fall back to track 0.
        prefs.DeleteKey("Race_2");
        // Capture starts before the fixture is built, so a complaint made during start-up is
        // caught as well as one made when the panel opens.
        using var log = Engine.Diagnostics.Log.Capture();
        using var locked = new MenuFixture(prefs: prefs);
        locked.Button("MainPanel", "PlayRace").Click();
        locked.Host.Frames(2);
        Assert.Equal("Harbour Ring", UtilityData.raceTrackName);
        Assert.Equal(0, UtilityData.raceTrack);
        Assert.True(log.Contains("is locked"));
        Assert.Equal(3, UtilityData.laps); // the other choices stand
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 3)] // the table has four rows: clamped
    [InlineData(-2f, 0)]
    [InlineData(float.NaN, 0)]
    public void The_difficulty_slider_rounds_half_to_even_within_the_table(float value, int difficulty)
    {
        // The 4 is the number of rows, so the highest result is 3. 2.5 goes to the even 2 where
        // rounding up would give 3, and 3.5 rounds to 4 before the clamp brings it to 3.
        Assert.Equal(difficulty, UIDifficultySettings.DifficultyFromSlider(value, 4));
    }

    [Fact]
    public void Each_visit_to_the_menu_starts_at_difficulty_one_with_its_opponents_shown()
    {
        using var f = new MenuFixture();
        var demo = f.In<UIDemolitionSettings>("DemolitionPanel");
        demo.SetDifficulty(3);
        Assert.Equal(3, UtilityData.difficultyDemo);
        Assert.True(demo.btnDifficulties[3].selectHighlight!.ActiveSelf);
        Assert.False(demo.btnDifficulties[1].selectHighlight!.ActiveSelf);
        f.EnterMenu();
        // Looked up again because EnterMenu loads the scene anew; the panel found earlier belongs
        // to the previous visit.
        demo = f.In<UIDemolitionSettings>("DemolitionPanel");
        Assert.Equal(1, UtilityData.difficultyDemo);
        Assert.Equal("Opponents: " + GameSettings.I!.difficulties[1].opponents, demo.txtOpponents!.Value);
    }

    [Fact]
    public void A_locked_track_is_refused_without_an_ad_and_unlocked_for_good_with_one()
    {
        using var f = new MenuFixture();
        f.Button("MainPanel", "PlayDemolition").Click();
        f.Host.Frames(2);
        var list = f.In<UITrackSelection>("DemolitionPanel");
        var stadium = list.Elements[1];
        Assert.True(stadium.locked!.ActiveSelf);
        Assert.Equal("2500 ", stadium.costUnlock!.Value);
        Assert.False(list.Elements[0].locked!.ActiveSelf);
        Assert.Equal("TracksDemolition", list.loadLevelButton!.sceneName);
        Assert.Equal("Scrapyard", UtilityData.demoTrackName);

        var ads = f.World.Services.Get<Platform.Ads.IAdService>()!;
        f.World.Services.Remove(ads);
        f.World.Services.Add<Platform.Ads.IAdService>(new Platform.Ads.SilentAds());
        var refusing = new RefusingAds();
        f.World.Services.Remove(f.World.Services.Get<Platform.Ads.IAdService>()!);
        f.World.Services.Add<Platform.Ads.IAdService>(refusing);
        // The click asks for a rewarded ad, and RefusingAds never runs the callback. The lock, the
        // chosen track and the store must all stay as they were, with only the message shown.
        stadium.button!.Click();
        Assert.True(stadium.locked.ActiveSelf);
        Assert.Equal("Scrapyard", UtilityData.demoTrackName);
        Assert.True(f.Main.popupMessage!.ActiveSelf);
        Assert.False(f.World.Prefs.HasKey("Demo_1"));

        f.Main.CloseMessage();
        f.World.Services.Remove<Platform.Ads.IAdService>(refusing);
        f.World.Services.Add<Platform.Ads.IAdService>(new Platform.Ads.SilentAds());
        // With a service that grants the reward, one click does two things: it stores the unlock
        // under Demo_1 and makes the track the chosen one.
        stadium.button.Click();
        Assert.False(stadium.locked.ActiveSelf);
        Assert.Equal(1, f.World.Prefs.GetInt("Demo_1"));
        Assert.Equal("Stadium", UtilityData.demoTrackName);
        Assert.Equal(1, UtilityData.demoTrack);
        Assert.True(stadium.borderSelected!.ActiveSelf);
        Assert.False(list.Elements[0].borderSelected!.ActiveSelf);
    }

    [Theory]
    [InlineData("", 3, "Race_3")]
    [InlineData("Harbour", 2, "Race_Harbour_2")]
    public void A_track_key_names_its_scene_when_it_has_one(string scene, int index, string key)
    {
        using var f = new MenuFixture();
        var list = f.In<UITrackSelection>("RacePanel");
        // The key is built from the list's mode, the scene name if there is one, and the index.
        // Saved unlocks are found by this text, so a change to its form would lock tracks the
        // player already has.
        Assert.Equal(key, list.UnlockKey(new UITrackSelection.Track { sceneName = scene, index = index }));
        // A cost of 0 counts as unlocked without any saved key: nothing was stored for index 9.
        Assert.True(list.TrackUnlocked(new UITrackSelection.Track { costUnlock = 0, index = 9 }));
    }

    [Fact]
    public void The_track_list_highlight_moves_up_and_down_the_list_and_the_view_follows()
    {
        using var f = new NavFixture();
        var listObj = new SceneObject("List");
        listObj.Transform.SetParent(f.Canvas.Transform, false);
        // The view is 100 high and the content 1000, so the list has to scroll to bring its last
        // tracks into view.
        listObj.AddComponent<RectTransform>(r => r.SizeDelta = new System.Numerics.Vector2(200f, 100f));
        var content = new SceneObject("Content");
        content.Transform.SetParent(listObj.Transform, false);
        var contentRt = content.AddComponent<RectTransform>(r => { r.AnchorMin = new(0f, 1f); r.AnchorMax = new(1f, 1f); r.Pivot = new(0.5f, 1f); r.SizeDelta = new(0f, 1000f); });
        var scroll = listObj.AddComponent<ScrollRect>(s => { s.Content = contentRt; s.Horizontal = false; });
        var nav = listObj.AddComponent<UINavigationTrackSelection>(n => n.scrollRect = scroll);
        var elements = new UITrackSelectionElement[10];
        for (int i = 0; i < 10; i++)
        {
            var e = new SceneObject("Track" + i);
            e.Transform.SetParent(content.Transform, false);
            e.AddComponent<RectTransform>();
            var hl = new SceneObject("Highlight");
            hl.Transform.SetParent(e.Transform, false);
            elements[i] = e.AddComponent<UITrackSelectionElement>(x => { x.button = e.AddComponent<Button>(); x.borderHighlighted = hl; });
        }
        nav.btnsTrack = elements;
        var above = f.Button("Above");
        nav.up = above;
        f.Host.Frame();

        nav.Select(UINavigationElement.Direction.None);
        // The position falls as the highlight goes down the list, from 0.99 at the first track to
        // 0 at the last.
        Assert.Equal(0.99f, scroll.VerticalNormalizedPosition, 3);
        nav.SelectTrackElement(9);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.True(elements[9].borderHighlighted!.ActiveSelf);

        nav.SelectTrackElement(2);
        f.Host.RunFor(0.4f);
        // A held direction moves the highlight in its first frame and then repeats within each
        // 0.31 s: from 2 to 1, to 0, and then off the top to the element set as up.
        f.Hold("Vertical", 1f);
        f.Host.Frame();
        Assert.Equal(1, nav.currentTrack);
        Assert.False(elements[2].borderHighlighted!.ActiveSelf);
        f.Host.RunFor(0.31f);
        Assert.Equal(0, nav.currentTrack);
        f.Host.RunFor(0.31f);
        Assert.True(above.selected);
        Assert.False(nav.selected);

        // Down at the last track stays there: nothing is below.
        f.Release("Vertical");
        // Cleared by hand because Select is called directly here, not reached by moving down from
        // the button, and two elements would otherwise hold the focus.
        above.selected = false;
        nav.Select(UINavigationElement.Direction.None);
        nav.SelectTrackElement(9);
        f.Host.RunFor(0.4f);
        f.Hold("Vertical", -1f);
        // Long enough for more than one repeat, so a highlight that wrapped or left the list would
        // show.
        f.Host.RunFor(0.5f);
        Assert.Equal(9, nav.currentTrack);
        Assert.True(nav.selected);
    }

    [Fact]
    public void An_empty_track_list_takes_the_focus_and_does_nothing()
    {
        using var f = new NavFixture();
        var obj = new SceneObject("Empty");
        obj.Transform.SetParent(f.Canvas.Transform, false);
        obj.AddComponent<RectTransform>();
        // Neither tracks nor a scroll view are assigned. Up stays held through the Enter press and
        // the following second, so both inputs meet the empty list.
        var nav = obj.AddComponent<UINavigationTrackSelection>();
        f.Host.Frame();
        nav.Select(UINavigationElement.Direction.None);
        f.Hold("Vertical", 1f);
        f.Tap(Key.Enter);
        f.Host.RunFor(1f);
        Assert.True(nav.selected);
        Assert.Equal(0, nav.currentTrack);
    }

    /// <summary>
    /// Ad service that never has an ad and drops the reward callback, so whatever waits for a
    /// reward never happens.
    /// </summary>
    sealed class RefusingAds : Platform.Ads.IAdService
    {
        public void ShowAd(Platform.Ads.AdType type, string placement) { }
        public void ShowReward(Action onRewarded, string placement) { }
        public bool IsAdReady(Platform.Ads.AdType type) => false;
        public void HideBanner() { }
        public void HideMREC() { }
        public void LoadAdSequentially(Platform.Ads.AdType type) { }
    }
}

/// <summary>
/// Checks the track list the menu loads against the race scene's own track names.
/// </summary>
public sealed class MenuTrackDataTests
{
    [Fact]
    public void The_menu_lists_every_race_track_of_the_race_scene_by_its_name_and_variant_and_the_first_is_free()
    {
        using var f = new MenuFixture();
        var list = Smashvale.Game.Content.Menu.MenuTrackList.Load();
        Assert.Equal(Smashvale.Game.Content.Tracks.RaceScene.TrackNames(), list.racing.Select(t => t.name));
        // Each index must equal the track's place in the list, since unlock keys and the saved
        // TrackIndex are made from it. A gap or a new order would attach a player's saved data to
        // another track.
        Assert.Equal(Enumerable.Range(0, list.racing.Count), list.racing.Select(t => t.index));
        // The first track is the fallback when a saved one is locked, so it must be open without
        // any unlock.
        Assert.Equal(0, list.racing[0].costUnlock);
        Assert.Equal(0, list.demolition[0].costUnlock);
    }
}
