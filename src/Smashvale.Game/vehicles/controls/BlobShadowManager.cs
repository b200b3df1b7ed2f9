using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// A soft round shadow projected straight down from <see cref="anchor"/> onto whatever lies below it,
/// drawn as a dark disc just above the ground. The player's car lifts the anchor high above itself, so
/// the disc lands under the car wherever it goes.
/// </summary>
public sealed class BlobShadowManager : Component
{
    public Transform? anchor;
    /// <summary>The disc shown on the ground.</summary>
    public Transform? blob;
    /// <summary>Layers the shadow falls on.</summary>
    public int groundLayers = PhysicsLayers.AllLayers;
    public float maxDistance = 200f;

    protected override void OnLateFrame()
    {
        if (anchor == null || blob == null) return;
        var from = anchor.Position;
        // The anchor rides above the player's car: the shadow falls past it onto the ground.
        var filter = new QueryFilter(groundLayers, ignoreHierarchy: Core.UtilityData.playerTransform);
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, maxDistance, filter))
        {
            blob.Owner.SetActive(true);
            blob.Position = hit.Point + hit.Normal * 0.03f;
            blob.Rotation = Engine.MathX.Rotation.FromToRotation(Vector3.UnitY, hit.Normal);
        }
        else blob.Owner.SetActive(false);
    }
}
