using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles;

/// <summary>Draws a car's four wheel models as one skinned mesh whose bones are the wheel transforms.</summary>
public sealed class WheelMeshMerger : Component
{
    /// <summary>The skinned renderer made by the last merge.</summary>
    public SkinnedMeshRenderer? smr;

    public void CombineWheelMeshes()
    {
    }
}
