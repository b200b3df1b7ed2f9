using System.Numerics;
using System.Text.Json.Serialization;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Game.Content.Textures;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles;

public sealed class ColorOption
{
    public Color color;
    public int unlockPrice;
}

public sealed class DecalOption
{
    /// <summary>Resource path of the decal texture ("Decals/Flames").</summary>
    public string tex = "";
    public int unlockPrice;
    /// <summary>Resource path of the icon.</summary>
    public string image = "";

    /// <summary>The decal's texture, made at load from its path.</summary>
    [JsonIgnore] public Texture? Texture { get; internal set; }
}

public sealed class WheelOption
{
    /// <summary>Resource path of the wheel template.</summary>
    public string prefab = "";
    public int unlockPrice;
    public string image = "";
}

/// <summary>One upgrade level: multipliers of the car's physics, its price and its chassis.</summary>
public sealed class Upgrade
{
    public float topSpeedMultiplier = 1f;
    public float accelerationMultiplier = 1f;
    public float tractionMultiplier = 1f;
    public float steerHelperMultiplier = 1f;
    public float wheightMultiplier = 1f;
    public int cost = 100;
    /// <summary>Resource path of this level's body template (when the car takes the shared chassis).</summary>
    public string? chassis;
}

/// <summary>
/// The paint colours, decals, wheel sets and upgrade levels with their prices, and the race-number
/// textures: the digit plates and the livery the numbers are painted into (all made at load).
/// </summary>
public sealed class CarCustomization : IDataAsset
{
    public ColorOption[] colors = [];
    public DecalOption[] decals = [];
    public WheelOption[] wheels = [];
    public Upgrade[] upgrades = [];
    public Vector2 numberCoords = new(0.42f, 0.97f);
    public Vector2 numberCoordsFlipped = new(0.42f, 0.48f);
    public int digitTexWidth = 64;
    public int digitTexHeight = 128;
    /// <summary>Width and height of the livery textures.</summary>
    public int sponsorTextureSize = 512;

    [JsonIgnore] public Texture sponsorTextureOriginal = new(1, 1, Color32.Clear);
    [JsonIgnore] public Texture sponsorTexturePlayer = new(1, 1, Color32.Clear);
    [JsonIgnore] public Texture[] digits = [];

    static readonly DataAssetSlot<CarCustomization> slot = new(nameof(CarCustomization));

    /// <summary>The cached asset, else the first loaded one; null when none is loaded.</summary>
    public static CarCustomization? I => slot.CachedOrFirstLoaded();

    public static void InitializeFromDefault()
    {
        var asset = slot.InitializeFromDefault();
        asset?.ApplyPlayerNumbers(asset.sponsorTexturePlayer);
    }

    public static void OnQuit() => slot.Unload();

    /// <summary>Uses an asset built in code instead of the data file (its textures are made here).</summary>
    public static void Use(CarCustomization? asset)
    {
        (asset as IDataAsset)?.OnLoaded();
        slot.Set(asset);
    }

    void IDataAsset.OnLoaded()
    {
        if (colors.Length == 0) Log.Error("[CarCustomization] The palette is empty.");
        if (upgrades.Length == 0) Log.Error("[CarCustomization] There is no upgrade level 0.");
        digits = NumberArt.Digits(digitTexWidth, digitTexHeight);
        foreach (var d in decals) d.Texture = DecalArt.Make(d.tex[(d.tex.LastIndexOf('/') + 1)..]);
        sponsorTextureOriginal = NumberArt.Livery(sponsorTextureSize);
        sponsorTexturePlayer = sponsorTextureOriginal.Clone("SponsorPlayer");
    }

    // ---------- entries by saved index (an index beyond the list gives entry 0, logged) ----------

    public ColorOption? ColorAt(int index) => Entry(colors, index, "colour");
    public DecalOption? DecalAt(int index) => Entry(decals, index, "decal");
    public WheelOption? WheelAt(int index) => Entry(wheels, index, "wheel set");
    public Upgrade? UpgradeAt(int index) => Entry(upgrades, index, "upgrade level");

    /// <summary>Entry <paramref name="index"/>; entry 0 when the index is beyond the list; none when the list is empty (both logged).</summary>
    static T? Entry<T>(T[] list, int index, string what) where T : class
    {
        if ((uint)index < (uint)list.Length) return list[index];
        if (list.Length == 0)
        {
            LogOnce.Error($"[CarCustomization] There is no {what} to look up: the list is empty.");
            return null;
        }
        LogOnce.Warning($"[CarCustomization] There is no {what} {index} (of {list.Length}); using {what} 0.");
        return list[0];
    }

    // ---------- colours ----------

    /// <summary>The colour of a uniformly drawn palette entry; white (logged) from an empty palette.</summary>
    public Color GetRandomColor(Engine.MathX.Rng rng)
    {
        if (colors.Length > 0) return colors[rng.Range(0, colors.Length)].color;
        LogOnce.Error("[CarCustomization] The palette is empty: no colour to draw.");
        return Color.White;
    }

    /// <summary>Index of the first palette colour equal to <paramref name="color"/> (squared distance below 1e-10); 0 when none is, logged.</summary>
    public int GetColorIndex(Color color)
    {
        for (int i = 0; i < colors.Length; i++)
            if (Vector4.DistanceSquared(colors[i].color.ToVector4(), color.ToVector4()) < 1e-10f) return i;
        Log.Error("Couldn't find Color");
        return 0;
    }

    // ---------- race numbers ----------

    /// <summary>A fresh copy of the clean livery with the three digits painted in.</summary>
    public Texture GetAITexture(int digit1, int digit2, int digit3)
    {
        var tex = sponsorTextureOriginal.Clone("SponsorNumber");
        PaintDigit(tex, 0, digit1);
        PaintDigit(tex, 1, digit2);
        PaintDigit(tex, 2, digit3);
        tex.Apply();
        return tex;
    }

    public Texture ApplyAINumber(int slot, int digit, Texture texture)
    {
        PaintDigit(texture, slot, digit);
        return texture;
    }

    /// <summary>Paints the player's saved number into the texture.</summary>
    public Texture ApplyPlayerNumbers(Texture texture)
    {
        var (d1, d2, d3) = RaceNumber.GetCarDigits();
        PaintDigit(texture, 0, d1);
        PaintDigit(texture, 1, d2);
        PaintDigit(texture, 2, d3);
        texture.Apply();
        return texture;
    }

    /// <summary>Paints one digit of the player's number (the number panel calls it for the digit that changed).</summary>
    public void ApplyPlayerNumber(int slot, int digit)
    {
        PaintDigit(sponsorTexturePlayer, slot, digit);
        sponsorTexturePlayer.Apply();
    }

    /// <summary>
    /// One digit block at its slot, plus the copy turned by 180 degrees with the slots in reverse order,
    /// so the number reads right from the car's other side.
    /// </summary>
    void PaintDigit(Texture tex, int slot, int digit)
    {
        if (!RaceNumber.IsDigit(digit))
        {
            LogOnce.Warning($"[CarCustomization] {digit} is not a digit; painting 0.");
            digit = 0;
        }
        if (slot is < 0 or > 2)
        {
            LogOnce.Warning($"[CarCustomization] Number slot {slot} is not 0, 1 or 2; nothing painted.");
            return;
        }
        var src = digits[digit];
        int w = digitTexWidth, h = digitTexHeight, W = tex.Width, H = tex.Height;
        int left = (int)(numberCoords.X * W);
        int frontX = left + slot * w, frontY = H - (int)(numberCoords.Y * H);
        int backX = left + (2 - slot) * w, backTop = H + h - (int)(numberCoordsFlipped.Y * H);
        for (int k = 0; k < h; k++)
            for (int j = 0; j < w; j++)
            {
                tex.SetPixel(frontX + j, frontY + k, src.GetPixel(j, k));
                tex.SetPixel(backX + j, backTop - k, src.GetPixel(w - 1 - j, k));
            }
    }
}
