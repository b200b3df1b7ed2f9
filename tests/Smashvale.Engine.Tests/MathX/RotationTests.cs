/*
 * Fixes the rotation conventions the engine relies on: a left-handed frame with Y up and Z
 * forward, and Euler angles in degrees applied as roll, then pitch, then yaw. Known turns pin the
 * signs and the order, and round trips through ToEuler check that the angles describe the same
 * rotation. The scene test then confirms that a transform's LookAt follows the same conventions.
 * Results are mostly compared with a tolerance through the two helpers, except where bit equality
 * is the point.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.MathX;

public class RotationTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two and not by components, because a quaternion and its
    /// negation have opposite components yet describe the same turn.
    /// </summary>
    static void SameRotation(Quaternion a, Quaternion b, float degrees = 0.05f) =>
        Assert.True(Rotation.Angle(a, b) < degrees, $"{a} and {b} differ by {Rotation.Angle(a, b)} degrees");

    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // Euler angles, a direction, where it ends up.
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },    // yaw right is positive
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },   // positive pitch points the nose down
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },    // roll about the forward axis
        { new(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
        // z first, then x, then y: roll 90 keeps forward, pitch 90 points it down, yaw cannot turn straight down.
        { new(90, 90, 90), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
    };

    /// <summary>
    /// Traced for (0, 90, 90) on up: the roll takes +Y to -X, there is no pitch, and the yaw then
    /// takes -X to +Z, as the last row expects. Yaw before roll would leave +Y at -X.
    /// </summary>
    [Theory, MemberData(nameof(Turns))]
    public void Euler_angles_turn_directions_the_way_the_game_expects(Vector3 euler, Vector3 from, Vector3 to) =>
        Near(to, Rotation.Rotate(Rotation.Euler(euler), from));

    [Fact]
    public void The_frame_is_left_handed()
    {
        Near(-Vector3.UnitX, Vector3.Cross(Rotation.Forward, Rotation.Up));      // forward × up is left
        Near(Vector3.UnitX, Vector3.Cross(Rotation.Up, Rotation.Forward));       // up × forward is right
        // Turning from forward to right about up is +90, the same sign as a positive yaw.
        Assert.Equal(90f, Mathf.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Mathf.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
    }

    /// <summary>
    /// Pitch stays strictly between -90 and 90 here, so the angles can be recovered uniquely. The
    /// large ones wrap: 725 returns as 5 and -400 as 320.
    /// </summary>
    public static TheoryData<float, float, float> EulerTriples => new()
    {
        { 0, 0, 0 }, { 10, 20, 30 }, { -10, -20, -30 }, { 45, 270, 5 }, { 89, 1, 2 }, { -89, 359, 358 },
        { 30, 725, -400 }, { 0, 359.99f, 0 }, { 60, 0, 300 },
    };

    [Theory, MemberData(nameof(EulerTriples))]
    public void Euler_angles_read_back_in_0_to_360_and_give_the_same_rotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        // The upper bound lies just under 360, so a full turn has to come back as 0.
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        SameRotation(q, Rotation.Euler(e));
        // Away from gimbal lock the angles themselves come back (modulo 360).
        Assert.Equal(0f, Mathf.DeltaAngle(x, e.X), 2);
        // DeltaAngle ignores whole turns, so an input of -20 matches the 340 that is read back.
        Assert.Equal(0f, Mathf.DeltaAngle(y, e.Y), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(z, e.Z), 2);
    }

    [Fact]
    public void Any_rotation_survives_the_euler_round_trip_including_gimbal_lock()
    {
        var rng = new Rng(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = rng.RotationUniform;
            var e = Rotation.ToEuler(q);
            Assert.True(e.X is >= 0f and < 360f && e.Y is >= 0f and < 360f && e.Z is >= 0f and < 360f, e.ToString());
            SameRotation(q, Rotation.Euler(e), 0.1f);
        }
        // At a pitch of 90 or -90 degrees, yaw and roll turn about the same line, so many pairs
        // give one rotation. Only the rotations are compared, since 40 and 25 need not come back.
        foreach (float pitch in new[] { 90f, -90f, 270f })
        {
            var q = Rotation.Euler(pitch, 40f, 25f);
            SameRotation(q, Rotation.Euler(Rotation.ToEuler(q)));
        }
    }

    [Fact]
    public void Heading_and_roll_alone_are_the_euler_angles_to_the_bit_gimbal_lock_and_unnormalised_included()
    {
        var rng = new Rng(11);
        // Besides the two gimbal-lock cases, this adds quaternions that are not of unit length:
        // one of length 2 and one whose squares sum to 0.95.
        var rotations = new List<Quaternion> { Rotation.Euler(90f, 40f, 25f), Rotation.Euler(-90f, 10f, 0f), new(0f, 0f, 0f, -2f), new(0.1f, 0.9f, -0.3f, 0.2f) };
        for (int i = 0; i < 500; i++) rotations.Add(rng.RotationUniform);
        foreach (var q in rotations)
        {
            var e = Rotation.ToEuler(q);
            // No tolerance on purpose: callers can swap ToEuler for Yaw or Roll without any change
            // in the result, which holds only while they do equivalent arithmetic.
            Assert.Equal(e.Y, Rotation.Yaw(q));
            Assert.Equal(e.Z, Rotation.Roll(q));
        }
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_up()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LookAt(new Vector3(10, 0, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        // Right is up × forward, and Y × X = -Z.
        Near(-Vector3.UnitZ, o.Transform.Right);
        Assert.Equal(90f, o.Transform.EulerAngles.Y, 3);

        o.Transform.Position = new Vector3(0, 5, -5);
        // The direction is (0, -5, 5), which drops as much as it advances, hence a pitch of 45
        // degrees.
        o.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), o.Transform.Forward);
        Assert.Equal(45f, o.Transform.EulerAngles.X, 3);   // looking down is positive pitch
        Assert.True(o.Transform.Up.Y > 0f);

        var before = o.Transform.Rotation;
        o.Transform.LookAt(o.Transform.Position);           // no direction: unchanged, no NaN
        Assert.Equal(before, o.Transform.Rotation);
    }
}
