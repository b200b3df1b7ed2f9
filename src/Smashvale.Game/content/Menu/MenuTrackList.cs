/*
 * Reads the tracks for the demolition and racing modes from one asset and converts them for the
 * track selection UI. Load leaves at least one entry in each list. Tracks copies a list's entries
 * without their colour, so ColourOf has to be given the Entry itself.
 */
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Game.Menu;

namespace Smashvale.Game.Content.Menu;

/// <summary>The tracks the mode screens offer, as data ("MenuTracks").</summary>
public sealed class MenuTrackList
{
    public const string Path = "MenuTracks";

    public sealed class Entry
    {
        public string name = "";
        public string sceneName = "";
        public int index;
        public int costUnlock;
        /// <summary>The colour of the track's badge, "#rrggbb".</summary>
        public string colour = "#888888";
    }

    public List<Entry> demolition = [];
    public List<Entry> racing = [];

    public static MenuTrackList Load()
    {
        var list = Resources.Load<MenuTrackList>(Path);
        if (list == null) Log.Error($"[Menu] No track list \"{Path}\"; the mode screens offer the first track of each mode.");
        list ??= new MenuTrackList();
        // Also covers a failed load, whose new object has two empty lists. The added entry keeps
        // an empty sceneName, index 0 and cost 0.
        if (list.demolition.Count == 0) list.demolition.Add(new Entry { name = "Scrapyard" });
        if (list.racing.Count == 0) list.racing.Add(new Entry { name = "Circuit" });
        return list;
    }

    public static UITrackSelection.Track[] Tracks(List<Entry> entries) =>
        [.. entries.Select(e => new UITrackSelection.Track { name = e.name, sceneName = e.sceneName ?? "", index = e.index, costUnlock = e.costUnlock })];

    public static Color ColourOf(Entry e)
    {
        var s = (e.colour ?? "").TrimStart('#');
        // "#ff8000" parses to 0xFF8000, giving red 1, green 128/255 and blue 0. Null, other
        // lengths and non-hex text fall through to grey.
        if (s.Length == 6 && int.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out int rgb))
            return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        return new Color(0.5f, 0.5f, 0.5f);
    }
}
