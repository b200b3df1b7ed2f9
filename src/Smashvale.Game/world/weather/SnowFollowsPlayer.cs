using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Weather;

/// <summary>Keeps the map's global snowfall above the player's car, so flakes fall wherever it drives.</summary>
public sealed class SnowFollowsPlayer : Component
{
    public Vector3 offset = new(0f, 16f, 0f);

    protected override void OnLateFrame()
    {
        if (UtilityData.playerTransform is { } player) Transform.Position = player.Position + offset;
    }
}
