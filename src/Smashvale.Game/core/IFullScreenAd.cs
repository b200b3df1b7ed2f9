namespace Smashvale.Game.Core;

/// <summary>
/// Whether a full-screen ad covers the game. On the phone such an ad stops the game while it is up; here it
/// is drawn over the running game, so a match holds its countdown until the player has closed it.
/// </summary>
public interface IFullScreenAd
{
    bool Covering { get; }
}
