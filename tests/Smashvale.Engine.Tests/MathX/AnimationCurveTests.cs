/*
 * Pins down how AnimationCurve evaluates and edits its keys. Evaluation interpolates between
 * neighbouring keys with cubic Hermite segments shaped by their tangents, and holds the end values
 * outside the key range. Editing keeps the keys sorted by time with at most one key at a given
 * time, so the indices returned by AddKey and MoveKey are positions in that order. An index
 * obtained earlier may therefore point at another key after an edit.
 */
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Tests.MathX;

public class AnimationCurveTests
{
    [Fact]
    public void An_empty_curve_reads_zero_and_a_single_key_reads_its_value_everywhere()
    {
        var empty = new AnimationCurve();
        Assert.Equal(0f, empty.Evaluate(0f));
        Assert.Equal(0f, empty.Evaluate(123f));

        var one = new AnimationCurve(new Keyframe(0f, 1f));
        // With one key there is no segment to interpolate, so the time does not matter, not even
        // when it is infinite or NaN.
        foreach (float t in new[] { float.NegativeInfinity, -5f, 0f, 3f, float.PositiveInfinity, float.NaN })
            Assert.Equal(1f, one.Evaluate(t));
    }

    [Fact]
    public void Values_are_held_before_the_first_and_beyond_the_last_key()
    {
        // The arguments are time, value, in tangent and out tangent. The slopes of 5 face into the
        // segment and must not tilt the held values on either side of it.
        var c = new AnimationCurve(new Keyframe(1f, 2f, 0f, 5f), new Keyframe(3f, -1f, 5f, 0f));
        Assert.Equal(2f, c.Evaluate(0f));
        Assert.Equal(2f, c.Evaluate(float.NegativeInfinity));
        Assert.Equal(-1f, c.Evaluate(3.0001f));
        Assert.Equal(-1f, c.Evaluate(1e9f));
        Assert.Equal(-1f, c.Evaluate(float.PositiveInfinity));
        Assert.Equal(2f, c.Evaluate(1f));
        Assert.Equal(-1f, c.Evaluate(3f));
    }

    /// <summary>
    /// With flat ends and values 0 and 1 the curve is 3t² - 2t³. At t = 0.25 that is 0.1875 -
    /// 0.03125 = 0.15625, and 0.75 mirrors it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]  // flat ends: the Hermite basis h01
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_ease_in_and_out(float t, float expected) =>
        Assert.Equal(expected, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)).Evaluate(t), 5);

    [Fact]
    public void Tangents_shape_the_segment_and_an_infinite_tangent_steps()
    {
        // The slope is (4 - 0) / (2 - 0) = 2, so 0.5 gives 1 and 1.5 gives 3.
        var line = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        Assert.Equal(3f, line.Evaluate(1.5f), 5);

        // An infinite out tangent holds the left key's value up to the next key, where the value
        // jumps. Put through the Hermite formula, it would give infinity or NaN.
        var step = new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));
    }

    [Fact]
    public void A_gear_torque_curve_built_by_keys_holds_its_last_value()
    {
        // Built as the powertrain builds its first gear: a flat first key, then added keys.
        const float gearSpeed = 36.67f;
        var curve = new AnimationCurve(new Keyframe(0f, 0.5f));
        curve.MoveKey(0, new Keyframe(0f, 1f));
        Assert.Equal(1, curve.AddKey(gearSpeed / 3f, 1f));
        // The middle key was the last one until this call, so its slope has to take the new
        // neighbour into account: (0.15 - 1) / 36.67, about -0.023.
        Assert.Equal(2, curve.AddKey(gearSpeed, 0.15f));
        Assert.Equal(-1, curve.AddKey(gearSpeed, 0.9f)); // a key already sits there

        Assert.Equal(3, curve.Length);
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(gearSpeed / 3f));
        Assert.Equal(0.15f, curve.Evaluate(gearSpeed));
        Assert.Equal(0.15f, curve.Evaluate(220f));
        // The added middle key gets the slope between its neighbours; the added last key is flat.
        Assert.Equal((0.15f - 1f) / gearSpeed, curve[1].OutTangent, 6);
        Assert.Equal(0f, curve[2].InTangent);
        Assert.Equal(0f, curve[0].OutTangent);
        float prev = curve.Evaluate(gearSpeed / 3f);
        // Samples every 0.5 from the middle key on; the small tolerance allows for float rounding
        // between neighbouring samples.
        for (float v = gearSpeed / 3f; v <= gearSpeed; v += 0.5f)
        {
            float now = curve.Evaluate(v);
            Assert.True(now <= prev + 1e-5f, $"falls monotonically after the middle key; rose at {v}");
            prev = now;
        }
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_moving_onto_another_key_replaces_it()
    {
        // The keys are given out of order on purpose: assigning the array has to sort them.
        var c = new AnimationCurve { Keys = [new Keyframe(2f, 20f), new Keyframe(0f, 0f), new Keyframe(1f, 10f)] };
        Assert.Equal([0f, 1f, 2f], c.Keys.Select(k => k.Time));
        // Moves the key at time 0 onto time 2. The key with value 20 that was there is dropped,
        // which leaves two keys, and the moved one ends up at index 1.
        int i = c.MoveKey(0, new Keyframe(2f, 5f));
        Assert.Equal(1, i);
        Assert.Equal([1f, 2f], c.Keys.Select(k => k.Time));
        Assert.Equal(5f, c.Evaluate(3f));
        // Removes the key at time 1, so the moved key is alone and its value 5 holds at time 0
        // too.
        c.RemoveKey(0);
        Assert.Equal(5f, c.Evaluate(0f));
        // The keys handed out are a copy.
        c.Keys[0].Value = 99f;
        Assert.Equal(5f, c[0].Value);
    }
}
