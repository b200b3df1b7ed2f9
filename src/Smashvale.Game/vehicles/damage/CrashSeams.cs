using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// Where crashes and health reach pieces built elsewhere (demolition match, driving cameras and controls,
/// race manager, HUD). Each is empty until its piece sets it; an empty one does nothing. Each world keeps
/// its own set, so worlds running side by side (tests) never call each other's pieces.
/// </summary>
public static class CrashSeams
{
    sealed class Hooks
    {
        public Action<float>? AddPlayerDealtDamage;
        public Action<Contact>? CameraCollision;
        public Action<string>? CrashPopup;
        public Func<bool>? RaceManagerExists;
        public Action<Color>? PlayerCarBodyColor;
        public Action<float, float>? PlayerHealthBar;
    }

    static readonly WorldLocal<Hooks> hooks = new();
    static Hooks? Current => World.CurrentOrNull == null ? null : hooks.Value;

    /// <summary>The demolition manager's <c>AddPlayerDealtDamage</c>: credits the player with damage dealt in a crash it won.</summary>
    public static Action<float>? AddPlayerDealtDamage { get => Current?.AddPlayerDealtDamage; set { if (Current is { } h) h.AddPlayerDealtDamage = value; } }

    /// <summary>The camera manager's <c>Collision</c>: shakes the player's camera (valid only during the call).</summary>
    public static Action<Contact>? CameraCollision { get => Current?.CameraCollision; set { if (Current is { } h) h.CameraCollision = value; } }

    /// <summary>The driving controls' <c>CrashPopup</c>: shows "Headon", "Side", "Rear" or "Crash".</summary>
    public static Action<string>? CrashPopup { get => Current?.CrashPopup; set { if (Current is { } h) h.CrashPopup = value; } }

    /// <summary>True while a race manager exists (races leave the engine and the wheels alone).</summary>
    public static Func<bool>? RaceManagerExists { get => Current?.RaceManagerExists; set { if (Current is { } h) h.RaceManagerExists = value; } }

    /// <summary>The driving controls' car-body icon eases toward this colour, flashing the hit colour first.</summary>
    public static Action<Color>? PlayerCarBodyColor { get => Current?.PlayerCarBodyColor; set { if (Current is { } h) h.PlayerCarBodyColor = value; } }

    /// <summary>In a demolition match the player's health bar is given the current and full hit points.</summary>
    public static Action<float, float>? PlayerHealthBar { get => Current?.PlayerHealthBar; set { if (Current is { } h) h.PlayerHealthBar = value; } }

    internal static bool RaceRunning => RaceManagerExists?.Invoke() ?? false;
}
