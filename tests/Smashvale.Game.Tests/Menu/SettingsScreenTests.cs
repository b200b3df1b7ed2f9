/*
 * Checks that a settings row wraps, saves and takes effect when it is changed, and that saved
 * values are applied at the next start. Rows are found by their saveId, so their order on the
 * screen does not matter. The last two tests need no menu: one emits particles under a reduced
 * quality, the other parses update notes from text.
 */
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;

namespace Smashvale.Game.Tests.Menu;

public sealed class SettingsScreenTests
{
    [Fact]
    public void Rows_wrap_both_ways_and_save_at_once()
    {
        using var f = new MenuFixture();
        var screen = f.In<UISettings>("SettingsPanel");
        int steering = Array.FindIndex(screen.settings, s => s.saveId == "Steering");
        screen.OptionLeft(steering);
        // The row has three options and starts at 0, so left wraps to 2 and right wraps back to 0.
        Assert.Equal(2, f.World.Prefs.GetInt("Steering"));
        Assert.Equal("Wheel", screen.settings[steering].curOptionText!.Value);
        screen.OptionRight(steering);
        Assert.Equal(0, f.World.Prefs.GetInt("Steering"));
    }

    [Fact]
    public void A_saved_setting_is_applied_at_the_next_start_and_one_out_of_range_uses_the_default()
    {
        using (var f = new MenuFixture())
        {
            var screen = f.In<UISettings>("SettingsPanel");
            int graphics = Array.FindIndex(screen.settings, s => s.saveId == "Graphics");
            int sound = Array.FindIndex(screen.settings, s => s.saveId == "Sound");
            screen.OptionRight(graphics);
            Assert.Equal("High", f.World.App.QualityName);
            Assert.Same(Engine.Graphics.RenderQuality.Full, Engine.Graphics.GraphicsScene.Of(f.World).Quality);
            // Two steps down from High reach the lowest option, and the two steps after the check
            // return to High.
            screen.OptionLeft(graphics);
            screen.OptionLeft(graphics);
            var low = Engine.Graphics.GraphicsScene.Of(f.World).Quality;
            Assert.Equal((250f, 2, 0.5f), (low.DrawDistance, low.PointLights, low.ParticleDensity));
            screen.OptionRight(graphics);
            screen.OptionRight(graphics);
            screen.OptionLeft(sound);
            Assert.Equal(0f, AudioManager.I!.volumeMulSounds);
            Assert.Equal(0, f.World.Prefs.GetInt("Sound"));
        }

        // Started by hand and not through MenuFixture, so that the saved values are plain to see.
        // They must be in the store before GameBoot.Configure and the menu load, which apply them.
        using var next = new Smashvale.Engine.Host.HeadlessHost();
        next.World.MakeCurrent();
        next.World.Prefs.SetInt("Graphics", 2);
        next.World.Prefs.SetInt("Sound", 0);
        next.World.Prefs.SetInt("Music", 7);
        next.World.Prefs.SetInt("SCB", 1);
        GameBoot.Configure(next.World);
        GameBoot.StartShellForDirectScene(next.World);
        next.World.Scenes.Load("Menu1");
        next.Frames(3);
        Assert.Equal("High", next.World.App.QualityName);
        Assert.Equal(0f, AudioManager.I!.volumeMulSounds);
        var screen2 = next.World.Find("SettingsPanel", includeInactive: true)!.GetComponent<UISettings>()!;
        var music = Array.Find(screen2.settings, s => s.saveId == "Music")!;
        // The stored 7 is no option of this row, so it shows its default, 1.
        Assert.Equal(1, music.curOption);
        Assert.Equal("On", music.curOptionText!.Value);
    }

    [Fact]
    public void A_lower_setting_emits_its_share_of_particles_evenly()
    {
        using var host = new Smashvale.Engine.Host.HeadlessHost();
        host.World.MakeCurrent();
        Engine.Graphics.GraphicsScene.Of(host.World).Quality = new Engine.Graphics.RenderQuality(100f, 2, 0.3f);
        var ps = new SceneObject("Sparks").AddComponent<Engine.Graphics.ParticleSystem>();
        for (int i = 0; i < 10; i++) ps.Emit(1);
        // Each call asks for 1 particle at a share of 0.3. Rounding each call alone would give 0,
        // so the fraction has to carry over between calls: 10 times 0.3 makes 3.
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Update_notes_list_the_newer_versions_newest_first_and_a_bad_document_changes_nothing()
    {
        const string doc = "<notes><U><S>0.9</S><V>9</V><N>old</N></U><U><S>1.1</S><V>11</V><N>eleven</N></U><U><S>1.2</S><V>12</V><N>twelve</N></U></notes>";
        var notes = UIUpdateNotification.Parse(doc)!;
        // The 10 is the version to compare with: 9 is left out, and 11 and 12 come out in the
        // reverse of their order in the document.
        Assert.Equal("*1.2\ntwelve\n*1.1\neleven\n", UIUpdateNotification.Changelog(notes, 10));
        // A document that declares its own entities gives null, not an exception, and so does the
        // overlong blank one.
        Assert.Null(UIUpdateNotification.Parse("<!DOCTYPE x [<!ENTITY e 'boom'>]><notes>&e;</notes>"));
        Assert.Null(UIUpdateNotification.Parse(new string(' ', 70_000)));
        // An entry whose version is not a number is dropped alone; the valid one beside it is
        // kept.
        Assert.Single(UIUpdateNotification.Parse("<n><U><S>a</S><V>x</V><N>b</N></U><U><S>c</S><V>3</V><N>d</N></U></n>")!);
    }
}
