using System.Numerics;
using Smashvale.Engine.Physics;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// When a fast projectile really strikes something. The physics reports a pair as soon as the two may meet
/// within the coming step, while still apart; that is a strike when the gap closes within the step at the
/// speed they approach each other, and only a graze (a rocket skimming the ground) when it does not.
/// </summary>
public static class ProjectileContact
{
    /// <summary>How far apart (m) the surfaces may be and still count as touching.</summary>
    public const float TouchGap = 0.05f;

    public static bool Strikes(Contact contact, float step)
    {
        foreach (var p in contact.Points)
        {
            float closing = MathF.Abs(Vector3.Dot(contact.RelativeVelocity, p.Normal));
            if (p.Separation <= TouchGap + closing * step) return true;
        }
        return false;
    }
}
