using Smashvale.Engine.Scene;

namespace Smashvale.Game.Meshes;

/// <summary>Marks an object whose meshes take part in merging.</summary>
public sealed class MeshInfo : Component
{
}
