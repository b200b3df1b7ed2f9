using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles;

/// <summary>The ground type under a wheel: the settings' entry for the collider's physics material, or the default.</summary>
public static class GroundTypes
{
    /// <summary>Plain grippy road that marks, for scenes without the settings asset.</summary>
    public static readonly GroundType Default = new()
    {
        physicsMaterial = new PhysicsMaterial("Asphalt"),
        forwardStiffness = 1f,
        sidewaysStiffness = 1f,
        slip = 0.25f,
        damp = 1f,
        skidParticlesIndex = 0,
        skidmarks = true,
        uvCoordinates = [new(0f, 0f), new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 0.5f)],
    };

    public static GroundType Of(Collider? collider)
    {
        var settings = GameSettings.I;
        if (settings == null) return Default;
        var g = settings.GetGroundType(collider?.Material?.Name);
        return g.uvCoordinates == null || g.uvCoordinates.Length < 4 ? g with { uvCoordinates = Default.uvCoordinates } : g;
    }
}
