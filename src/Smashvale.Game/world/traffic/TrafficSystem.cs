using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>Marks the object that holds a map's traffic (its graphs, spawners and lights).</summary>
public sealed class TrafficSystem : Component
{
}
