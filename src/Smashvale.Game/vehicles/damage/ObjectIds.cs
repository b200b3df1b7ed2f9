using System.Runtime.CompilerServices;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>A stable integer id per scene object, given on first request (the pair keys of the crash table).</summary>
public static class ObjectIds
{
    sealed class Id(int value) { public readonly int Value = value; }

    static readonly ConditionalWeakTable<SceneObject, Id> Ids = new();
    static int next;

    public static int Of(SceneObject obj)
    {
        if (Ids.TryGetValue(obj, out var id)) return id.Value;
        return Ids.GetValue(obj, static _ => new Id(Interlocked.Increment(ref next))).Value;
    }
}
