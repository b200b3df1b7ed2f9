/*
 * Steps a slider's value, or passes the focus up or down, from the direction held, with lastNav,
 * shared by the world's navigation elements, pacing both.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Navigation;

/// <summary>A slider in the focus graph: up and down leave it, right and left step its value by 1 every 0.5 s.</summary>
public sealed class UINavigationElementSlider : UINavigationElement
{
    public const float StepInterval = 0.5f;

    public Slider? sldr;

    protected override void OnWake()
    {
        sldr ??= GetComponent<Slider>();
        if (sldr != null) sldr.Navigation = NavigationMode.None;
    }

    protected override void OnFrame()
    {
        // This replaces the base frame step, so neither "Submit" nor the shortcut button is read
        // here.
        if (!selected || sldr == null || !(Now > lastNav + StepInterval)) return;
        var d = NavInput.Read();
        if (d.Up && up != null) { MoveFocus(up, Direction.Up); return; }
        if (d.Down && down != null) { MoveFocus(down, Direction.Down); return; }
        int step = d.Right ? 1 : d.Left ? -1 : 0;
        if (step == 0) return;
        // The clamp holds the ends: with a range of 0 to 10, a step right from 9.5 gives 10. Right
        // wins when both sides are held.
        sldr.Value = Math.Clamp(sldr.Value + step, sldr.MinValue, sldr.MaxValue);
        lastNav = Now;
    }

    protected override void LoseFocus() => selected = false;

    protected override void LogPassNone() => Log.Error("Wat");

    protected override void TakeFocus()
    {
        selected = true;
        lastNav = Now;
        sldr?.Select();
    }
}
