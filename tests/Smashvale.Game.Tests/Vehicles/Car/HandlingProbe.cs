using System.Numerics;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

/// <summary>
/// Drives one car through the handling manoeuvres on flat ground at 50 Hz and reads off its figures:
/// steady cornering, slip at full lock, braking, acceleration, top speeds and whether a wheel lifts.
/// Each manoeuvre spawns the car afresh.
/// </summary>
public static class HandlingProbe
{
    const float Dt = 0.02f, G = 9.81f;

    public sealed record Cornering(float SteadyG, float PeakG, bool WheelLifted, float LowestUp);

    static (CarRig rig, VCK_CarControllerV3 car) Ready(string path)
    {
        var rig = new CarRig();
        var car = rig.Spawn(path);
        rig.Run(2.5f);
        return (rig, car);
    }

    static bool ReachSpeed(CarRig rig, VCK_CarControllerV3 car, float kmh) =>
        rig.RunUntil(() => car.speed >= kmh, 40f, () => { car.gasInput = 1f; car.brakeInput = 0f; car.steerInput = 0f; });

    /// <summary>Gas that holds the car near <paramref name="kmh"/>.</summary>
    static float Hold(VCK_CarControllerV3 car, float kmh) => Math.Clamp((kmh - car.speed) / 5f, 0f, 1f);

    static float Horizontal(Vector3 v, out Vector3 dir)
    {
        v.Y = 0f;
        float len = v.Length();
        dir = len > 1e-4f ? v / len : Vector3.Zero;
        return len;
    }

    /// <summary>
    /// Holds <paramref name="kmh"/> while the steering winds from straight to full lock over 10 s. Steady
    /// cornering is the largest one-second mean of the sideways acceleration while the speed stays within
    /// 10 %; the peak is the largest single step.
    /// </summary>
    public static Cornering SteadyCornering(string path, float kmh)
    {
        var (rig, car) = Ready(path);
        using var _ = rig;
        if (!ReachSpeed(rig, car, kmh)) throw new InvalidOperationException($"{path} never reached {kmh} km/h");
        const int window = 50;
        var samples = new float[window];
        var valid = new bool[window];
        int n = 0;
        float steady = 0f, peak = 0f, lowestUp = 1f;
        bool lifted = false;
        var last = car.rigid.Velocity;
        float t = 0f;
        rig.Run(10f, () =>
        {
            var v = car.rigid.Velocity;
            var a = (v - last) / Dt;
            last = v;
            Horizontal(v, out var along);
            var side = Vector3.Cross(Vector3.UnitY, along);
            float lateral = MathF.Abs(Vector3.Dot(a, side)) / G;
            bool near = MathF.Abs(car.speed - kmh) <= 0.1f * kmh;
            samples[n % window] = lateral;
            valid[n % window] = near;
            n++;
            if (n >= window && valid.All(x => x)) steady = MathF.Max(steady, samples.Average());
            if (near && n > 5) peak = MathF.Max(peak, lateral);
            foreach (var w in car.allWheelColliders) if (!w.isGrounded) lifted = true;
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
            car.steerInput = Math.Clamp(t / 10f, 0f, 1f);
            car.gasInput = Hold(car, kmh);
            t += Dt;
        });
        return new Cornering(steady, peak, lifted, lowestUp);
    }

    /// <summary>The largest angle in degrees between the car's nose and its path during 4 s at full lock from <paramref name="kmh"/>, gas holding the speed.</summary>
    public static (float SlipDegrees, bool WheelLifted, float LowestUp) FullLockSlip(string path, float kmh)
    {
        var (rig, car) = Ready(path);
        using var _ = rig;
        if (!ReachSpeed(rig, car, kmh)) throw new InvalidOperationException($"{path} never reached {kmh} km/h");
        float slip = 0f, lowestUp = 1f;
        bool lifted = false;
        rig.Run(4f, () =>
        {
            car.steerInput = 1f;
            car.gasInput = Hold(car, kmh);
            if (Horizontal(car.rigid.Velocity, out var path2) > 3f)
            {
                Horizontal(car.Transform.Forward, out var nose);
                float cos = Math.Clamp(Vector3.Dot(nose, path2), -1f, 1f);
                slip = MathF.Max(slip, MathF.Acos(cos) * 180f / MathF.PI);
            }
            foreach (var w in car.allWheelColliders) if (!w.isGrounded) lifted = true;
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
        });
        return (slip, lifted, lowestUp);
    }

    /// <summary>Metres from 100 km/h to a stop on full brake.</summary>
    public static float BrakingDistance(string path)
    {
        var (rig, car) = Ready(path);
        using var _ = rig;
        if (!ReachSpeed(rig, car, 100f)) throw new InvalidOperationException($"{path} never reached 100 km/h");
        var from = car.Transform.Position;
        rig.RunUntil(() => car.speed < 0.5f, 20f, () => { car.gasInput = 0f; car.brakeInput = 1f; });
        return Vector3.Distance(from, car.Transform.Position);
    }

    /// <summary>Seconds from rest to 100 km/h on full gas (-1 when never), and the top speed within 60 s.</summary>
    public static (float ZeroTo100, float TopSpeed) Acceleration(string path)
    {
        var (rig, car) = Ready(path);
        using var _ = rig;
        float start = rig.Time, reached = -1f, top = 0f;
        rig.Run(60f, () =>
        {
            car.gasInput = 1f;
            if (reached < 0f && car.speed >= 100f) reached = rig.Time - start;
            top = MathF.Max(top, car.speed);
        });
        return (reached, top);
    }

    /// <summary>The top speed backward on the brake pedal (which drives a car in reverse) within 30 s.</summary>
    public static float ReverseTopSpeed(string path)
    {
        var (rig, car) = Ready(path);
        using var _ = rig;
        float top = 0f;
        rig.Run(30f, () =>
        {
            car.brakeInput = 1f;
            if (car.Transform.InverseTransformDirection(car.rigid.Velocity).Z < 0f) top = MathF.Max(top, car.speed);
        });
        return top;
    }
}
