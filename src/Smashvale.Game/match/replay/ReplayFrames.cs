using System.Numerics;

namespace Smashvale.Game.Match.Replay;

/// <summary>The pose of a car body (or of a loose piece) in one recorded frame.</summary>
public readonly record struct CarState(Vector3 pos, Quaternion rot);

/// <summary>The world rotations of a car's four wheels in one recorded frame.</summary>
public readonly record struct WheelRotations(Quaternion fl, Quaternion fr, Quaternion rl, Quaternion rr)
{
    public Quaternion this[int i] => i switch { 0 => fl, 1 => fr, 2 => rl, _ => rr };
}
