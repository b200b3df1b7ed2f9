using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles;

/// <summary>One of the tank's on-screen sticks as the driving controls read it: −1..1 per axis.</summary>
public interface ITankStick
{
    Vector2 input { get; }
}

/// <summary>The tank's gun as the driving controls use it: where the barrel points, and firing.</summary>
public interface ITankGun
{
    Transform? directedTarget { get; }
    void Fire();
}

/// <summary>Catalogue ids the driving controls treat specially.</summary>
public static class CarIds
{
    public const int Tank = Cars.TankId;
    public const int Police = 32;
}
