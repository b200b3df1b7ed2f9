using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>The base of every vehicle of a road graph: the spawner sets it on a node, steps it and shows or hides its mesh; stop zones hold it.</summary>
public abstract class PathWalker : Component
{
    /// <summary>The visible mesh the spawner shows or hides by distance; null when there is none to hide.</summary>
    public Renderer? meshR;
    /// <summary>Held by a stop zone.</summary>
    public bool stopped;

    public virtual void Setup(Node n) { }
    public virtual void ToggleStop(bool stop) => stopped = stop;
    public virtual void UpdateManual() { }
}
