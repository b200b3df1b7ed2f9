namespace Smashvale.Game.Core;

/// <summary>The player's coin balance was set: the new balance.</summary>
public readonly record struct CoinsChanged(int Coins);
