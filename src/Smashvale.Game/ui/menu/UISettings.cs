/*
 * Keeps a list of option rows in step with the saved preferences. OnWake reads each row's index,
 * forces it into range, shows it and runs the row's callback; later presses go through
 * SwitchOption, which wraps, shows, saves and applies in that order. The rows must be filled in
 * before OnWake, which sets the option count that the other methods rely on.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Menu;

/// <summary>
/// The settings screen: rows cycled left and right through their option names, each saved at once under its
/// own key and applied by its own step (also once when the screen is made).
/// </summary>
public sealed class UISettings : Component
{
    public sealed class Setting
    {
        public string saveId = "";
        /// <summary>The chosen option; its first value is the default when nothing is saved.</summary>
        public int curOption;
        public int options;
        public string[] optionNames = [];
        public Action? onChange;
        public Text? curOptionText;
    }

    public Setting[] settings = [];
    public Text? txtVersion;

    protected override void OnWake()
    {
        foreach (var s in settings)
        {
            s.options = s.optionNames.Length;
            if (s.options == 0) { Log.Warning($"[UISettings] The row \"{s.saveId}\" has no options; it is left out."); continue; }
            // Clamp throws when its upper bound is below the lower, so empty rows must be gone by
            // here. A preset of 5 with three options becomes 2.
            int def = Math.Clamp(s.curOption, 0, s.options - 1);
            s.curOption = World.Prefs.HasKey(s.saveId) ? World.Prefs.GetInt(s.saveId) : def;
            // The cast turns a negative index into a huge one, so one comparison catches both
            // ends.
            if ((uint)s.curOption >= (uint)s.options)
            {
                Log.Warning($"[UISettings] \"{s.saveId}\" holds {s.curOption}, not one of its {s.options} options; using {s.optionNames[def]}.");
                s.curOption = def;
            }
            Show(s);
            Run(s);
        }
    }

    public void OptionLeft(int i) => SwitchOption(i, -1);
    public void OptionRight(int i) => SwitchOption(i, +1);

    public void SwitchOption(int i, int d)
    {
        if ((uint)i >= (uint)settings.Length) return;
        var s = settings[i];
        if (s.options == 0) return;
        s.curOption += d;
        // With three options, left from 0 gives 2 and right from 2 gives 0.
        if (s.curOption < 0) s.curOption = s.options - 1;
        else if (s.curOption >= s.options) s.curOption = 0;
        Show(s);
        // Saved before Run, so a callback that reads the preference gets the new choice.
        World.Prefs.SetInt(s.saveId, s.curOption);
        Run(s);
    }

    public void SaveSettings()
    {
        foreach (var s in settings) if (s.options > 0) World.Prefs.SetInt(s.saveId, s.curOption);
    }

    static void Show(Setting s)
    {
        if (s.curOptionText != null) s.curOptionText.Value = s.optionNames[s.curOption];
    }

    static void Run(Setting s)
    {
        // A throwing callback is logged here, so OnWake still reaches the remaining rows.
        try { s.onChange?.Invoke(); }
        catch (Exception e) { Log.Error($"[UISettings] Applying \"{s.saveId}\" failed: {e}"); }
    }

    // ---------- apply steps ----------

    public void UpdateGraphics() => Utility.I.ApplyGraphicsQuality();

    public void UpdateSound()
    {
        if (AudioManager.I is { } a) a.volumeMulSounds = Serialization.GetSounds() ? 1f : 0f;
    }

    public void UpdateMusic() => BackgroundMusic.I?.SetVolume(Serialization.GetMusic() ? 1f : 0f);

    public void UpdateControls() => Vehicles.MobileControls.I?.ReloadControls();
}
