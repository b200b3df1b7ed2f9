namespace Smashvale.Game.Content.Scenes;

/// <summary>The game's scenes and their build indices.</summary>
public static class SceneNames
{
    public const string Boot = "Boot";
    public const string Loader = "Loader";
    public const string Menu = "Menu1";
    public const string TracksRacing = "TracksRacing";
    public const string TracksDemolition = "TracksDemolition";

    /// <summary>The free-drive maps, in build order after the tracks.</summary>
    public static readonly string[] FreeDriveMaps = ["MapCity", "MapCoast", "MapSnow"];

    /// <summary>Every scene in build order: its position is its build index.</summary>
    public static IReadOnlyList<string> All { get; } = [Boot, Loader, Menu, TracksRacing, TracksDemolition, .. FreeDriveMaps];

    public static int BuildIndexOf(string scene)
    {
        for (int i = 0; i < All.Count; i++) if (All[i] == scene) return i;
        return -1;
    }
}
