using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>
/// A fingerprint of where every car of a world stands (name, position and rotation to the bit), so two
/// runs can be told to have played the very same match by one number.
/// </summary>
public static class PoseHash
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ulong h = Offset;
        foreach (var car in world.FindObjectsOfType<VCK_CarControllerV3>(includeInactive: true))
        {
            foreach (char c in car.Owner.Name) h = Mix(h, (uint)c);
            var t = car.Transform;
            h = Mix(h, t.Position);
            var q = t.Rotation;
            h = Mix(Mix(Mix(Mix(h, q.X), q.Y), q.Z), q.W);
        }
        return h;
    }

    static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
    static ulong Mix(ulong h, float f) => Mix(h, (uint)BitConverter.SingleToInt32Bits(f));

    static ulong Mix(ulong h, uint bits)
    {
        for (int i = 0; i < 4; i++) h = (h ^ ((bits >> (8 * i)) & 0xFF)) * Prime;
        return h;
    }
}
