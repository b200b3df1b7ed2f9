/*
 * Checks how CarInfo dresses a car with paint, glass, wheels, decals, body kit and upgrade level,
 * and how the choices are kept in Prefs under keys with the car's number, here 7. Dressed sets up
 * the databases and a spawned car for each test. Upgrades multiply the live car's own figures, so
 * tests note the stock values before dressing it. Tests that expect a key to be missing rely on
 * the store being empty when they start.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Storage;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

public class CustomizationTests
{
    // The tint keeps whatever see-through the intact glass material has.
    static float IntactGlassAlpha => Smashvale.Game.Content.Effects.GlassMaterials.Load(Smashvale.Game.Content.Effects.GlassMaterials.Intact).Color.A;

    sealed class Dressed : IDisposable
    {
        public readonly CarRig Rig = new();
        public readonly VCK_CarControllerV3 Car;
        public readonly CarInfo Info;
        public CarCustomization Db => CarCustomization.I!;

        /// <summary>
        /// Rig is a field initialiser, so it has already loaded the cars and registered the
        /// templates when this body runs. The customization and effects data are set up before the
        /// spawn, so they are there when the car is created.
        /// </summary>
        public Dressed(string path = CarRig.MidRange)
        {
            CarCustomization.InitializeFromDefault();
            CarEffects.InitializeFromDefault();
            Car = Rig.Spawn(path, control: false);
            Info = Car.GetComponent<CarInfo>()!;
        }

        /// <summary>
        /// Looked up afresh on each read, so it shows the material the renderer has now, even if
        /// dressing has replaced it.
        /// </summary>
        public Material Body => Info.bodyMR!.GetMaterial(Info.bodyMatIndex)!;
        public Material Window => Info.windowMR!.GetMaterial(Info.windowMatIndex)!;
        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_car_with_no_saved_values_is_dressed_in_the_first_colour_wheel_set_decal_and_level_and_nothing_is_written()
    {
        using var d = new Dressed();
        var stockSpeed = d.Car.maxspeed;
        // Taken before dressing: only if the key was missing then does its absence afterwards
        // prove that nothing was written.
        int keys = Prefs.HasKey("Car_7_BodyColor") ? 1 : 0;
        d.Info.ApplyCustomization();
        var first = d.Db.colors[0].color;
        Assert.Equal(first, d.Body.GetColor("_Color0"));
        Assert.Equal(first, d.Body.GetColor("_DecalColor1"));
        // The window takes the first colour's red, green and blue, but the alpha of the intact
        // glass.
        Assert.Equal(new Color(first.R, first.G, first.B, IntactGlassAlpha), d.Window.Color);
        Assert.Equal("WheelSteel", d.Info.wheelFL!.Name);
        Assert.Same(d.Db.decals[0].Texture, d.Body.GetTexture("_DecalTex1"));
        // Level 0 is applied like any other level: its multiplier is used, not skipped.
        Assert.Equal(stockSpeed * d.Db.upgrades[0].topSpeedMultiplier, d.Car.maxspeed);
        Assert.Equal(0, keys);
        Assert.False(Prefs.HasKey("Car_7_BodyColor") || Prefs.HasKey("Car_7_Wheels") || Prefs.HasKey("Car_7_UpgradeLevel"));
    }

    [Fact]
    public void Saved_choices_dress_the_car_and_upgrades_multiply_once_per_dressing()
    {
        using var d = new Dressed();
        Prefs.SetInt("Car_7_BodyColor", 2);
        Prefs.SetInt("Car_7_WindowColor", -1);
        Prefs.SetInt("Car_7_Wheels", 3);
        Prefs.SetInt("Car_7_UpgradeLevel", 2);
        // Read before dressing, as ApplyCustomization overwrites these fields with the multiplied
        // values.
        var (speed, torque, mass) = (d.Car.maxspeed, d.Car.engineTorque, d.Car.rigid.Mass);
        d.Info.ApplyCustomization();
        var u = d.Db.upgrades[2];
        Assert.Equal(d.Db.colors[2].color, d.Body.GetColor("_Color0"));
        Assert.Equal(d.Db.colors[0].color.R, d.Window.Color.R);   // -1 falls back
        Assert.Equal("WheelOffroad", d.Info.wheelRR!.Name);
        Assert.Equal(speed * u.topSpeedMultiplier, d.Car.maxspeed, 3);
        Assert.Equal(torque * u.accelerationMultiplier, d.Car.engineTorque, 2);
        Assert.Equal(mass * u.wheightMultiplier, d.Car.rigid.Mass, 2);
        Assert.True(d.Car.useNOS);
        Assert.Equal("KitSport", d.Info.chassis!.Name);
        // The kit must hang directly under the car's body transform, or it would not follow the
        // body.
        Assert.Same(d.Info.chassis.Transform.Parent, d.Car.body);
        Assert.Equal(speed * u.topSpeedMultiplier, d.Car.maxspeed, 3);
        Assert.Equal(speed, d.Car.defMaxSpeed);   // the gear curves stay as built at creation
    }

    [Fact]
    public void Each_spawned_car_is_upgraded_once_from_the_template_values()
    {
        using var d = new Dressed();
        Prefs.SetInt("Car_7_UpgradeLevel", 4);
        var stock = d.Car.maxspeed;
        d.Info.ApplyCustomization();
        var upgraded = d.Car.maxspeed;
        // Spawned after the first car's upgrade, so any change that leaked into the template would
        // show in its top speed.
        var again = d.Rig.Spawn(CarRig.MidRange, new Vector3(8f, 0f, 0f), control: false);
        Assert.Equal(stock, again.maxspeed);           // the template is untouched by the first car's upgrade
        again.GetComponent<CarInfo>()!.ApplyCustomization();
        // Both cars start from the same stock value and are multiplied once, so the results are
        // equal without any tolerance.
        Assert.Equal(upgraded, again.maxspeed);
        Assert.Equal(stock * d.Db.upgrades[4].topSpeedMultiplier, upgraded, 3);
    }

    [Fact]
    public void The_paint_ramp_and_the_window_tint_keep_to_their_rules()
    {
        using var d = new Dressed();
        d.Info.SetBodyColor(new Color(0.2f, 0.4f, 0.6f, 0.8f), save: true);
        // _Color1 lies a tenth of the way to white: 0.2 + 0.1 × 0.8 = 0.28, and alpha 0.8 becomes
        // 0.82.
        Assert.Equal(new Color(0.28f, 0.46f, 0.64f, 0.82f), Round(d.Body.GetColor("_Color1")));
        // _Color2 lies halfway to opaque black: 0.2 becomes 0.1, while alpha rises from 0.8 to
        // 0.9.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.9f), Round(d.Body.GetColor("_Color2")));
        // The default of 99 would come back if nothing had been stored, so a 0 proves that the key
        // was written.
        Assert.Equal(0, Prefs.GetInt("Car_7_BodyColor", 99));   // not in the palette: stored as 0
        var palette = d.Db.colors[4].color;
        d.Info.SetWindowColor(palette, save: true);
        Assert.Equal(4, Prefs.GetInt("Car_7_WindowColor"));
        Assert.Equal(palette with { A = IntactGlassAlpha }, d.Window.Color);
        var other = d.Rig.Spawn(CarRig.MidRange, new Vector3(10f, 0f, 0f), control: false).GetComponent<CarInfo>()!;
        Assert.NotEqual(palette.R, other.windowMR!.GetSharedMaterial(0)!.Color.R);   // the glass of another car is untouched
    }

    /// <summary>
    /// Rounds to three places, since computed channels carry float errors and Assert.Equal on a
    /// Color allows no tolerance.
    /// </summary>
    static Color Round(Color c) => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));

    [Fact]
    public void Wheel_swaps_store_their_index_unless_minus_one_and_do_nothing_on_fixed_wheels()
    {
        using var d = new Dressed();
        var template = Smashvale.Engine.Assets.Resources.LoadTemplate("Wheels/Chrome");
        var old = d.Info.wheelFL!;
        // An index of -1 still swaps the models and destroys the old ones; only the saving is left
        // out.
        d.Info.SetWheels(template, -1);
        Assert.False(Prefs.HasKey("Car_7_Wheels"));
        Assert.False(old.IsAlive);
        var fl = d.Info.wheelFL!;
        Assert.Same(d.Car.FrontLeftWheelTransform, fl.Transform.Parent);
        float r = d.Car.RearRightWheelCollider!.wheelCollider.Radius;
        // The model is scaled by the wheel's radius on all axes, so it fits any car if it is
        // modelled with a radius of 1.
        Assert.Equal(new Vector3(r), fl.Transform.LocalScale);
        Assert.Equal(180f, fl.Transform.LocalEulerAngles.Y, 1f);   // a left wheel keeps its turn
        d.Info.SetWheels(template, 4);
        Assert.Equal(4, Prefs.GetInt("Car_7_Wheels"));

        // With fixed wheels the call must change neither the model nor the store, so the 4 saved
        // before is still there.
        d.Info.switchableWheelModels = false;
        var kept = d.Info.wheelFL;
        d.Info.SetWheels(template, 2);
        Assert.Same(kept, d.Info.wheelFL);
        Assert.Equal(4, Prefs.GetInt("Car_7_Wheels"));
    }

    /// <summary>
    /// The level is draw × difficulty rounded to the nearest whole number, with a half going to the
    /// even one: 0.5 × 1 gives 0, 0.5 × 3 = 1.5 gives 2, and 0.51 × 1 gives 1. Difficulty 0 gives
    /// level 0 for any draw.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0)]
    [InlineData(3, 0.5f, 2)]
    [InlineData(1, 0.51f, 1)]
    [InlineData(0, 0.9f, 0)]
    public void An_opponent_is_dressed_from_its_preset_at_a_level_drawn_up_to_the_difficulty(int difficulty, float draw, int level)
    {
        using var d = new Dressed();
        var preset = Cars.I!.GetAIRacer(1)!;
        // SetupAI multiplies speed and torque in place, so the stock figures have to be noted
        // first.
        var speed = d.Car.maxspeed;
        var torque = d.Car.engineTorque;
        d.Info.SetupAI(preset, difficulty, draw);
        Assert.Equal(preset.name, d.Car.Name);
        Assert.Equal(d.Db.colors[preset.indexBodyColor].color, d.Body.GetColor("_Color0"));
        Assert.Same(preset.aiTex, d.Body.GetTexture("_DecalTex2"));
        var upgrade = d.Db.upgrades[level];
        Assert.Equal(speed * upgrade.topSpeedMultiplier, d.Car.maxspeed, 3);
        Assert.Equal(torque * upgrade.accelerationMultiplier, d.Car.engineTorque, 1);
        // Dressing an opponent must also have run the wheel merger, which leaves its renderer in
        // smr.
        Assert.NotNull(d.Car.GetComponent<WheelMeshMerger>()!.smr);
    }

    [Fact]
    public void Upgrade_locks_and_purchases()
    {
        using var d = new Dressed();
        // Level 0 is open without a purchase, while higher levels start locked.
        Assert.False(d.Info.IsUpgradeLevelLocked(0));
        Assert.True(d.Info.IsUpgradeLevelLocked(2));
        d.Info.UpgradeLevelUnlock(2);
        Assert.False(d.Info.IsUpgradeLevelLocked(2));
        // Each bought level has a key of its own ending in the level number, apart from
        // Car_7_UpgradeLevel, which holds the level in use.
        Assert.Equal(1, Prefs.GetInt("Car_7_UpgradeLevel2"));
        d.Info.NitroUnlock();
        Assert.Equal(1, Prefs.GetInt("Car_Nitro7"));
        var speed = d.Car.maxspeed;
        // Switched on by hand so that the false below can only come from SetCurrentUpgradeLevel.
        d.Car.useNOS = true;
        d.Info.SetCurrentUpgradeLevel(3);
        Assert.Equal(3, d.Info.GetCurrentUpgradeLevel());
        Assert.False(d.Car.useNOS);               // no nitro bought this run
        Assert.Equal(speed, d.Car.maxspeed);      // a level change in the garage changes no physics
        Assert.Equal("KitRace", d.Info.chassis!.Name);
    }

    [Fact]
    public void The_semi_arcade_preset_raises_weak_helpers_keeps_strong_ones_and_sets_the_stored_tyre_curves()
    {
        using var d = new Dressed();
        var cc = d.Car;
        // Values are chosen on both sides of the preset's limits: 0.1 is raised to 0.25, 2 is cut
        // to 1, 8000 stays and 100 is raised to 5000.
        cc.tractionHelperStrength = 0.1f;
        cc.steerHelperAngularVelStrength = 2f;
        cc.antiRollFrontHorizontal = 8000f;
        cc.antiRollRearHorizontal = 100f;
        cc.steeringHelper = false;
        var w = cc.allWheelColliders[0];
        var physics = w.wheelCollider;
        physics.ForwardFriction = new Smashvale.Engine.Physics.FrictionCurve(0.5f, 1f, 0.8f, 0.5f, 0.7f);
        physics.ForceAppPointDistance = 2f;
        Cars.ApplyCarBehaviourSetting(cc, CarBehaviourType.SemiArcade);
        Assert.Equal(0.25f, cc.tractionHelperStrength);
        Assert.Equal(1f, cc.steerHelperAngularVelStrength);
        Assert.Equal(8000f, cc.antiRollFrontHorizontal);
        Assert.Equal(5000f, cc.antiRollRearHorizontal);
        Assert.True(cc.steeringHelper && cc.tractionHelper);
        // The preset sets the first four figures of the stored curve; the last, 0.7, matches the
        // one given to the physics wheel above.
        Assert.Equal(new Smashvale.Engine.Physics.FrictionCurve(0.2f, 2f, 2f, 2f, 0.7f), w.forwardFrictionCurve);
        Assert.Equal(0.5f, physics.ForwardFriction.ExtremumSlip);   // the physics wheel keeps its curves here
        // Unlike the friction curve, this distance is written straight to the physics wheel, from
        // 2 to 1.
        Assert.Equal(1f, physics.ForceAppPointDistance);
    }
}
