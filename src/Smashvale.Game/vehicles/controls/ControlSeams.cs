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

/// <summary>
/// Where the driving controls read pieces built elsewhere; each answers a safe default until its piece
/// sets it. Each is held per world, for the current world.
/// </summary>
public static class ControlSeams
{
    sealed class State { public Func<SceneObject, int>? carSaveId; }
    static readonly Core.WorldLocal<State> state = new();

    /// <summary>The catalogue id (<c>saveID</c>) of a car object; −1 when unknown.</summary>
    public static Func<SceneObject, int>? CarSaveId { get => state.Value.carSaveId; set => state.Value.carSaveId = value; }

    internal static int SaveIdOf(SceneObject? car) => car == null ? -1 : CarSaveId?.Invoke(car) ?? -1;
}

/// <summary>Catalogue ids the driving controls treat specially.</summary>
public static class CarIds
{
    public const int Tank = 90;
    public const int Police = 32;
}
