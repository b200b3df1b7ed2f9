namespace Smashvale.Game.Traffic;

/// <summary>What a graph walker is doing. Walkers only ever enter Driving, Following, Blocked, Crashed and CrashedContinue.</summary>
public enum WalkerState { Driving = 0, Following = 1, Blocked = 2, Stopped = 3, Free = 4, Crashed = 5, CrashedContinue = 6 }
