using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Garage;

/// <summary>The player's three-digit race number: each digit steps up or down with wrap, is saved and painted onto the car at once.</summary>
public sealed class UICustomizationPlayer : Component
{
    public Sprite[] digits_s = [];
    public Image?[] digitsUI = [];
    public int[] d = new int[3];

    protected override void OnStart()
    {
        var textures = CarCustomization.I?.digits ?? [];
        digits_s = new Sprite[textures.Length];
        for (int i = 0; i < textures.Length; i++) digits_s[i] = Sprite.FromTexture(textures[i]);
        var (d1, d2, d3) = CarInfo.GetCarDigits();
        d = [Wrap(d1), Wrap(d2), Wrap(d3)];
        for (int i = 0; i < 3; i++) ShowDigit(i);
    }

    public void NumberRaise(int i) => Step(i, +1);
    public void NumberLower(int i) => Step(i, -1);

    void Step(int i, int by)
    {
        if ((uint)i >= 3u || digits_s.Length == 0) return;
        d[i] = Wrap(d[i] + by);
        ShowDigit(i);
        CarInfo.SetCarDigits(d[0] + "_" + d[1] + "_" + d[2]);
        CarCustomization.I?.ApplyPlayerNumber(i, d[i]);
    }

    /// <summary>Within the digit textures: n or more becomes 0, below 0 becomes n - 1.</summary>
    int Wrap(int v)
    {
        int n = digits_s.Length;
        if (n == 0) return 0;
        if (v >= n) return 0;
        if (v < 0) return n - 1;
        return v;
    }

    void ShowDigit(int i)
    {
        if (i < digitsUI.Length && digitsUI[i] != null && (uint)d[i] < (uint)digits_s.Length) digitsUI[i]!.Sprite = digits_s[d[i]];
    }
}
