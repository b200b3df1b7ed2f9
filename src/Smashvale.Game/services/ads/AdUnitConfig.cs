using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Services.Ads;

/// <summary>Where the ad network puts a banner view: its own positions.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>One configured network ad unit.</summary>
public sealed class AdUnitConfig
{
    public string adName = "";
    /// <summary>Lower is tried and shown first among units of one kind.</summary>
    public int priority;
    public AdType adType;
    public string adUnitId = "";
    public bool autoLoad = true;
    public AdPosition position = AdPosition.Bottom;
    public bool useCustomPosition;
    public Vector2 mrecCoordinates;
}

/// <summary>The asset "AdConfigList": every network ad unit of the game, in table order.</summary>
public sealed class AdConfigList
{
    public const string ResourcePath = "AdConfigList";

    public List<AdUnitConfig> adUnits = [];

    public static AdConfigList? Load() => Resources.Load<AdConfigList>(ResourcePath);
}
