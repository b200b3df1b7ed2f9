using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// Where crashes and health reach pieces built elsewhere (demolition match, driving cameras and controls,
/// race manager, HUD). Each is empty until its piece sets it; an empty one does nothing.
/// The functions answer for the current world.
/// </summary>
public static class CrashSeams
{
    /// <summary>The demolition manager's <c>AddPlayerDealtDamage</c>: credits the player with damage dealt in a crash it won.</summary>
    public static Action<float>? AddPlayerDealtDamage { get; set; }

    /// <summary>The camera manager's <c>Collision</c>: shakes the player's camera (valid only during the call).</summary>
    public static Action<Contact>? CameraCollision { get; set; }

    /// <summary>The driving controls' <c>CrashPopup</c>: shows "Headon", "Side", "Rear" or "Crash".</summary>
    public static Action<string>? CrashPopup { get; set; }

    /// <summary>True while a race manager exists (races leave the engine and the wheels alone).</summary>
    public static Func<bool>? RaceManagerExists { get; set; }

    /// <summary>The driving controls' car-body icon eases toward this colour, flashing the hit colour first.</summary>
    public static Action<Color>? PlayerCarBodyColor { get; set; }

    /// <summary>In a demolition match the player's health bar is given the current and full hit points.</summary>
    public static Action<float, float>? PlayerHealthBar { get; set; }

    internal static bool RaceRunning => RaceManagerExists?.Invoke() ?? false;
}
