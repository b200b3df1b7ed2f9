using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// The crash step judged a crash the player's car won: <paramref name="Credit"/> is the loser's weighted
/// damage, <paramref name="Popup"/> the crash word ("Headon", "Side", "Rear" or "Crash"). The collision's
/// contacts are valid only during the call.
/// </summary>
public readonly record struct CrashJudged(CarCollision Player, CarCollision Other, string Popup, float Credit, CustomCollision Collision);

/// <summary>The player's car hit something hard enough to count (the driving cameras shake); the contact is valid only during the call.</summary>
public readonly record struct PlayerCarCollided(CarCollision Car, Contact Contact);

/// <summary>The player's car's hit points changed: now and in full, and the colour its body icon eases toward.</summary>
public readonly record struct PlayerHealthChanged(Health Health, float Current, float Max, Color BodyColor);

/// <summary>A damage zone of a car was hit; its health fraction is in <see cref="CarPart.f"/>.</summary>
public readonly record struct CarPartHealthChanged(CarPart Part, bool IsPlayer);
