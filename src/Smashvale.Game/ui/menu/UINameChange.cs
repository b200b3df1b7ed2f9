using System.Text;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Menu;

/// <summary>Edits the player's name, shown in the standings and the message feed.</summary>
public sealed class UINameChange : Component
{
    public const string Key = "PlayerName";
    public const string DefaultName = "You";

    public string currentName = DefaultName;
    public InputField? getTextFrom;
    public Text? setTextIn;

    protected override void OnWake()
    {
        currentName = World.Prefs.GetString(Key, DefaultName);
        if (setTextIn != null) setTextIn.Value = currentName;
        if (getTextFrom != null)
        {
            getTextFrom.CharacterLimit = PlayerName.MaxLength;
            getTextFrom.Text = currentName;
        }
    }

    /// <summary>Saves the typed name once cleaned; a name that cleans to nothing keeps the old one.</summary>
    public void SaveName()
    {
        currentName = PlayerName.Clean(getTextFrom?.Text, currentName, setTextIn?.Font ?? Font.Default);
        if (setTextIn != null) setTextIn.Value = currentName;
        if (getTextFrom != null) getTextFrom.Text = currentName;
        World.Prefs.SetString(Key, currentName);
    }

    public void Cancel()
    {
        if (getTextFrom != null) getTextFrom.Text = currentName;
    }
}

/// <summary>What a typed name may be: trimmed, without control characters, at most 16 letters the font can draw.</summary>
public static class PlayerName
{
    public const int MaxLength = 16;

    /// <summary>The cleaned name, or <paramref name="old"/> when nothing usable is left (empty, blank or "-").</summary>
    public static string Clean(string? typed, string old, Font font)
    {
        var sb = new StringBuilder();
        foreach (char c in typed ?? "")
        {
            if (char.IsControl(c) || !font.HasGlyph(c)) continue;
            sb.Append(c);
        }
        string name = sb.ToString().Trim();
        if (name.Length > MaxLength) name = name[..MaxLength].TrimEnd();
        return name.Length == 0 || name == "-" ? old : name;
    }
}
