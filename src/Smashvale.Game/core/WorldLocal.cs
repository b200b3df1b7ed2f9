using System.Runtime.CompilerServices;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Core;

/// <summary>
/// State that the game keeps in static fields, held once per running world, so that every world (one in
/// the game, one per test host) starts from the defaults and never sees another world's values.
/// </summary>
public sealed class WorldLocal<T> where T : class, new()
{
    readonly ConditionalWeakTable<World, T> values = new();

    /// <summary>The value of the current world, created with its defaults on first use.</summary>
    public T Value => values.GetValue(World.Current, static _ => new T());
}
