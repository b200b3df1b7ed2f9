/*
 * Checks the race driver's arithmetic with chosen numbers instead of a race. One test feeds bend
 * angles and spin through OpponentControl.Caution into CautiousSpeed; the other adds a driver to a
 * bare object and checks how OpponentSkill turns difficulty and race position into a skill, then
 * into the driver's settings.
 */
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Race;

public sealed class DriverTests
{
    [Theory]
    [InlineData(45f, 0f, 30f)]
    [InlineData(90f, 0f, 30f)]
    [InlineData(22.5f, 0f, 65f)]
    [InlineData(0f, 0f, 100f)]
    [InlineData(0f, 60f, 30f)]
    public void Bends_and_spins_bring_the_wanted_speed_down_to_the_caution_share(float approach, float spin, float expected)
    {
        float caution = OpponentControl.Caution(approach, spin, 45f);
        // A 22.5° bend is half of the 45° limit, so half of the 70 % cut applies: 100 × (1 − 0.5 ×
        // 0.7) = 65. At 45° the cut is full, and 90° goes no lower than 30.
        Assert.Equal(expected, OpponentControl.CautiousSpeed(100f, caution, 0.3f), 3);
        // A limit of zero degrees means no caution at all, however sharp the bend or spin.
        Assert.Equal(0f, OpponentControl.Caution(90f, 90f, 0f));
    }

    [Fact]
    public void The_skill_follows_the_difficulty_and_the_rubber_band()
    {
        using var host = new HeadlessHost();
        _ = Utility.I;
        host.Frame();
        var car = new SceneObject("Car");
        var driver = car.AddComponent<OpponentControl>();
        // Only the control was added above; the skill component has to come along with it.
        var skill = car.GetComponent<OpponentSkill>()!;

        Assert.Equal(0.2f, OpponentSkill.BaseSkill(0), 5);
        Assert.Equal(0.5f, OpponentSkill.BaseSkill(3), 5);
        // Before 0.1 % of the race a boost of 0.4; from 0.9 % on 0.2: the band's curve only reads the stretch between.
        Assert.Equal(0.4f, skill.Offset(0.05f, 1f, 500f, out _));
        Assert.Equal(0.2f, skill.Offset(40f, 1f, 500f, out _));
        skill.Offset(0.5f, 100f, 200f, out float behind);
        // The last output is the second argument over the third, capped at 1: 100 / 200 = 0.5,
        // while 200 / 100 gives 1.
        Assert.Equal(0.5f, behind);
        skill.Offset(0.5f, 200f, 100f, out float ahead);
        Assert.Equal(1f, ahead);

        OpponentSkill.Apply(driver, Math.Clamp(0.2f + 0.4f, 0f, 1f));
        // Both skills fit 0.55 + 0.45 × skill: 0.6 gives 0.82 and 0.4 gives 0.73.
        Assert.Equal(0.82f, driver.accelerationSensitivity, 4);
        Assert.Equal(0.82f, driver.brakeSensitivity, 4);
        Assert.Equal(0.3f, driver.accelerationWander, 4);
        OpponentSkill.Apply(driver, 0.4f);
        Assert.Equal(0.73f, driver.accelerationSensitivity, 4);
        Assert.Equal(13f, driver.boostCooldown, 4);
        Assert.Equal(1.8f, driver.boostTime, 4);
    }
}
