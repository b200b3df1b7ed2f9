/*
 * Checks the customization database: its shipped lists, its lookups with their logged fallbacks,
 * and the race number painted into the sponsor textures. Tests create a HeadlessHost first,
 * because preferences are read through World.Current. Most then load the shipped data through
 * Shipped; the digit test installs a bare instance with Use instead. RaceNumber reads the saved
 * digits from the Player_Digits preference, and loading the database paints them into
 * sponsorTexturePlayer, so a test that wants its own number saves it before loading.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles;

public class CarCustomizationTests
{
    /// <summary>
    /// Loads the defaults into the static CarCustomization.I and hands that back. The throw turns a
    /// failed load into a clear message instead of a null error further on.
    /// </summary>
    static CarCustomization Shipped()
    {
        CarCustomization.InitializeFromDefault();
        return CarCustomization.I ?? throw new InvalidOperationException("CarCustomization did not load");
    }

    [Fact]
    public void The_shipped_database_has_what_the_panels_show()
    {
        using var host = new HeadlessHost();
        var c = Shipped();
        Assert.True(c.colors.Length >= 16);
        Assert.Equal(8, c.decals.Length);
        Assert.Equal(6, c.wheels.Length);
        Assert.True(c.upgrades.Length >= 2);
        Assert.Equal(10, c.digits.Length);
        Assert.All(c.digits, d => Assert.Equal((64, 128), (d.Width, d.Height)));
        // GetColorIndex searches by exact value, so two equal colours would leave one of the
        // entries impossible to find.
        Assert.Equal(c.colors.Length, c.colors.Select(o => o.color).Distinct().Count());
        Assert.All(c.upgrades.Skip(1), u => Assert.True(u.cost > 0 && u.topSpeedMultiplier > 1f));
        Assert.Equal(new Vector2(0.42f, 0.97f), c.numberCoords);

        // Every decal but the first ("None") has something to show, and no two look alike.
        Assert.All(c.decals, d => Assert.NotNull(d.Texture));
        // Counts pixels that are not fully transparent. "None" must have a texture with 0 of them;
        // the others need between 2000 and 49152, which is three quarters of 256 by 256, so that a
        // decal is neither blank nor a full cover.
        int Painted(DecalOption d) => d.Texture!.Pixels.ToArray().Count(p => p.A > 0);
        Assert.Equal(0, Painted(c.decals[0]));
        Assert.All(c.decals.Skip(1), d => Assert.InRange(Painted(d), 2000, 256 * 256 * 3 / 4));
        // Pixel data is turned into strings because Distinct compares strings by content, whereas
        // arrays would count as different by reference.
        Assert.Equal(c.decals.Length, c.decals.Select(d => Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(d.Texture!.Pixels))).Distinct().Count());
    }

    [Fact]
    public void Colour_index_needs_an_exact_match()
    {
        using var host = new HeadlessHost();
        var c = Shipped();
        var third = c.colors[2].color;
        Assert.Equal(2, c.GetColorIndex(third));
        using var log = Log.Capture();
        // One channel off by 0.01 is already a miss. Since 0 is also the index of a real colour,
        // only the logged error tells the fallback from a match.
        Assert.Equal(0, c.GetColorIndex(third with { R = third.R + 0.01f }));
        Assert.True(log.Contains("Couldn't find Color", LogLevel.Error));
    }

    [Fact]
    public void Saved_indices_beyond_a_list_give_entry_zero_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var c = Shipped();
        using var log = Log.Capture();
        Assert.Same(c.colors[0], c.ColorAt(40));
        Assert.Same(c.decals[0], c.DecalAt(-1));
        // With six wheels, 6 is the first index past the end and 5 the last good one. Four lookups
        // fall back and the valid one stays silent, which gives exactly four log entries.
        Assert.Same(c.wheels[0], c.WheelAt(6));
        Assert.Same(c.upgrades[0], c.UpgradeAt(99));
        Assert.Same(c.wheels[5], c.WheelAt(5));
        Assert.Equal(4, log.Entries.Count);
    }

    /// <summary>
    /// The digit is painted twice, the second time turned by half a circle, with both axes
    /// reversed. Its pixel (0, 0) therefore appears at (430, 31) in the front block and at (621,
    /// 661) in the turned copy. The loops sample every ninth row and seventh column, which includes
    /// both edge columns, 0 and 63.
    /// </summary>
    [Fact]
    public void A_digit_lands_at_its_slot_and_turned_on_the_other_side()
    {
        using var host = new HeadlessHost();
        var c = new CarCustomization();
        CarCustomization.Use(c);
        var tex = new Texture(1024, 1024, Color32.Clear);
        c.ApplyAINumber(0, 7, tex);
        var digit = c.digits[7];

        // Front block: lower-left corner at (430, 31).
        for (int k = 0; k < 128; k += 9)
            for (int j = 0; j < 64; j += 7)
                Assert.Equal(digit.GetPixel(j, k), tex.GetPixel(430 + j, 31 + k));
        Assert.Equal(Color32.Clear, tex.GetPixel(429, 31));
        Assert.Equal(Color32.Clear, tex.GetPixel(430, 30));

        // Turned copy: columns 558..621, rows 661 down to 534, mirrored in x.
        for (int k = 0; k < 128; k += 9)
            for (int j = 0; j < 64; j += 7)
                Assert.Equal(digit.GetPixel(63 - j, k), tex.GetPixel(558 + j, 661 - k));
        // One pixel beyond the copy's right, top and bottom edges must still be clear, so the
        // painting does not spill into neighbouring artwork.
        Assert.Equal(Color32.Clear, tex.GetPixel(622, 600));
        Assert.Equal(Color32.Clear, tex.GetPixel(600, 662));
        Assert.Equal(Color32.Clear, tex.GetPixel(600, 533));
    }

    [Fact]
    public void The_player_number_is_painted_from_the_save_when_the_database_loads()
    {
        using var host = new HeadlessHost();
        // Saved before Shipped runs, because the number is painted while the database loads.
        World.Current.Prefs.SetString("Player_Digits", "4_2_9");
        var c = Shipped();
        var expected = c.GetAITexture(4, 2, 9);
        Assert.Equal(expected.Pixels.ToArray(), c.sponsorTexturePlayer.Pixels.ToArray());
        // Guards the comparison above: if no digits were painted at all, both textures could match
        // and still be wrong.
        Assert.NotEqual(c.sponsorTextureOriginal.Pixels.ToArray(), c.sponsorTexturePlayer.Pixels.ToArray());

        int before = c.sponsorTexturePlayer.Version;
        // Replaces only the third digit, so 4 2 9 becomes 4 2 1. Equality with a freshly painted 4
        // 2 1 shows that nothing of the old 9 remains under the new digit, and the higher Version
        // signals that the pixels changed.
        c.ApplyPlayerNumber(2, 1);
        Assert.Equal(c.GetAITexture(4, 2, 1).Pixels.ToArray(), c.sponsorTexturePlayer.Pixels.ToArray());
        Assert.True(c.sponsorTexturePlayer.Version > before);
    }

    /// <summary>
    /// Each case breaks the format in its own way: no separators, too few parts, letters, a part
    /// above 9, a negative part. A valid value is three single digits joined by underscores.
    /// </summary>
    [Theory]
    [InlineData("100")]
    [InlineData("1_0")]
    [InlineData("a_b_c")]
    [InlineData("1_12_0")]
    [InlineData("-1_0_0")]
    public void A_bad_saved_race_number_reads_as_one_zero_zero_and_is_logged_once(string bad)
    {
        using var host = new HeadlessHost();
        World.Current.Prefs.SetString("Player_Digits", bad);
        using var log = Log.Capture();
        Assert.Equal((1, 0, 0), RaceNumber.GetCarDigits());
        // The second read gives the same fallback without logging again, so code that reads the
        // number often does not flood the log.
        Assert.Equal((1, 0, 0), RaceNumber.GetCarDigits());
        Assert.Equal(1, log.Count("Player_Digits"));
        Assert.Equal(bad, World.Current.Prefs.GetString("Player_Digits")); // nothing saved is lost
    }

    [Fact]
    public void The_race_number_defaults_to_one_zero_zero()
    {
        using var host = new HeadlessHost();
        Assert.Equal((1, 0, 0), RaceNumber.GetCarDigits());
        RaceNumber.SetCarDigits("3_0_7");
        Assert.Equal((3, 0, 7), RaceNumber.GetCarDigits());
    }

    [Fact]
    public void The_car_effects_list_their_crash_sounds_and_particles()
    {
        using var host = new HeadlessHost();
        CarEffects.InitializeFromDefault();
        var e = CarEffects.I!;
        Assert.NotEmpty(e.crashAudio);
        Assert.True(e.crashVolume.X < e.crashVolume.Y);
        Assert.NotEmpty(e.glassMaterials);
        Assert.NotEmpty(e.crashParticles);
        Assert.NotNull(e.particleManagerPrefab);
    }
}
