/*
 * Covers the scalar and vector helpers at the inputs where plain formulas go wrong: exact halves
 * in rounding, zero-length vectors, empty ranges and parallel directions. The two degenerate
 * tables compute their values as the data is built and pair each with a description, and one small
 * theory per table checks that the result is zero. Where a helper's proper answer is not zero, the
 * row subtracts that answer first, so the same check still fits.
 */
using System.Numerics;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Tests.MathX;

public class MathfTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 while 3.5 gives 4. The last two rows sit
    /// just beside a half and must round to the nearest number as usual.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    public void Rounding_sends_halves_to_the_even_neighbour(float v, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(v));
        Assert.Equal(expected, Mathf.Round(v));
    }

    [Fact]
    public void Rounding_to_decimals_also_sends_halves_to_even()
    {
        // Halves that floats hold exactly.
        Assert.Equal([0.2f, 0.8f], new[] { 0.25f, 0.75f }.Select(v => Mathf.Round(v, 1)));
        // These halves are exact in binary: 0.125 scaled by 100 is 12.5 and goes to 12, while 37.5
        // goes to 38.
        Assert.Equal([0.12f, 0.38f], new[] { 0.125f, 0.375f }.Select(v => Mathf.Round(v, 2)));
    }

    /// <summary>
    /// The tiny vectors are not zero, but their squared length of 1e-40 is below the smallest
    /// normal float, so dividing by it cannot be relied on. The smooth damp row subtracts its start
    /// value, so zero means it did not move.
    /// </summary>
    public static TheoryData<string, float> DegenerateScalars => new()
    {
        { "angle to a zero vector", Mathf.Angle(Vector3.Zero, Vector3.UnitX) },
        { "angle between tiny vectors", Mathf.Angle(new Vector3(1e-20f, 0, 0), new Vector3(0, 1e-20f, 0)) },
        { "signed angle to zero", Mathf.SignedAngle(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY) },
        { "2-D angle to zero", Mathf.Angle(Vector2.Zero, Vector2.UnitY) },
        { "inverse lerp of equal ends", Mathf.InverseLerp(3f, 3f, 5f) },
        { "repeat over zero length", Mathf.Repeat(5f, 0f) },
        { "ping-pong over zero length", Mathf.PingPong(5f, 0f) },
        { "delta angle of equal angles", Mathf.DeltaAngle(720f, 0f) },
        { "angle between equal rotations", Rotation.Angle(Quaternion.Identity, Quaternion.Identity) },
        { "smooth damp with no time", Mathf.SmoothDamp(1f, 2f, ref Unused, 0.3f, 0f) - 1f },
    };

    /// <summary>
    /// Exists because SmoothDamp takes its velocity by reference and so needs a variable to write
    /// to.
    /// </summary>
    static float Unused;

    /// <summary>
    /// A NaN fails this check as well, since NaN does not equal zero.
    /// </summary>
    [Theory, MemberData(nameof(DegenerateScalars))]
    public void Degenerate_scalar_helpers_answer_zero(string what, float value) =>
        Assert.True(value == 0f, $"{what} gave {value}");

    /// <summary>
    /// The rotation rows turn the forward axis and subtract it again, so zero means that the helper
    /// fell back to a rotation that turns nothing.
    /// </summary>
    public static TheoryData<string, Vector3> DegenerateVectors => new()
    {
        { "normalising zero", Mathf.SafeNormalize(Vector3.Zero) },
        { "normalising a tiny vector", Mathf.SafeNormalize(new Vector3(1e-9f, 0, 0)) },
        { "projecting onto zero", Mathf.Project(Vector3.One, Vector3.Zero) },
        { "clamping zero", Mathf.ClampMagnitude(Vector3.Zero, 0f) },
        { "moving to where it is", Mathf.MoveTowards(Vector3.One, Vector3.One, 1f) - Vector3.One },
        { "look rotation of zero", Rotation.Rotate(Rotation.LookRotation(Vector3.Zero), Vector3.UnitZ) - Vector3.UnitZ },
        { "from-to of zero", Rotation.Rotate(Rotation.FromToRotation(Vector3.Zero, Vector3.UnitX), Vector3.UnitZ) - Vector3.UnitZ },
        { "angle-axis about zero", Rotation.Rotate(Rotation.AngleAxis(30f, Vector3.Zero), Vector3.UnitZ) - Vector3.UnitZ },
    };

    [Theory, MemberData(nameof(DegenerateVectors))]
    public void Degenerate_vector_helpers_answer_zero_not_nan(string what, Vector3 value) =>
        Assert.True(value.Length() < 1e-6f, $"{what} gave {value}");

    [Fact]
    public void Look_rotation_along_up_still_gives_a_valid_rotation()
    {
        // Forward and up are parallel here, so their cross product is zero and gives no sideways
        // axis; another one has to be chosen.
        var q = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitY);
        // NaN spreads through addition, so one test of the sum covers the four components.
        Assert.False(float.IsNaN(q.X + q.Y + q.Z + q.W));
        Assert.True(Vector3.Distance(Vector3.UnitY, Rotation.Rotate(q, Vector3.UnitZ)) < 1e-4f);
    }
}
