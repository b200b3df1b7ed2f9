/*
 * Keeps the car-part status images in a dictionary built from carStatus at the start, so that
 * UpdateCarPartColor can tint a part by its name.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Hud;

/// <summary>The car-part status images, by part name.</summary>
public sealed class PlayerUI : Component
{
    [ThreadStatic] static PlayerUI? instance;

    public sealed class CarPartUI
    {
        public string carPart = "";
        public Image? image;
    }

    public CarPartUI[] carStatus = [];
    public Dictionary<string, Image> carStatusUI = [];

    public static PlayerUI? I => SceneLookup.Find(ref instance, includeInactive: true);

    protected override void OnStart()
    {
        carStatusUI = [];
        // Entries without an image are left out, and of two with the same name the later one wins.
        foreach (var p in carStatus)
            if (p.image != null) carStatusUI[p.carPart] = p.image;
    }

    public void UpdateCarPartColor(string part, Color color)
    {
        // The name is matched exactly, case included.
        if (carStatusUI.TryGetValue(part, out var image)) image.Color = color;
        else Log.Warning("Couldn't find UI image for: " + part);
    }
}
