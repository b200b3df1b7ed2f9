using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// Connects the player's controls and cameras to the car and crash pieces for the worlds that ask for
/// them (the game's, through its boot): the player's controls on every car template, the crash's camera
/// shake, crash word and body-icon colour. The seams are shared by every world of the process, so each
/// answers for the current world, and a world that did not ask is passed to whatever the seam held
/// before. Each boot puts the handlers back if something replaced them.
/// </summary>
public static class DrivingPieces
{
    sealed class Switch { public bool on; }
    static readonly WorldLocal<Switch> switches = new();
    static readonly object gate = new();
    static int dressingHooked;

    static Action<Contact>? cameraBefore;
    static Action<string>? popupBefore;
    static Action<Color>? bodyBefore;
    static readonly Action<Contact> Camera = c => { if (IsOn) PlayerCameraManager.I?.Collision(c); else cameraBefore?.Invoke(c); };
    static readonly Action<string> Popup = t => { if (IsOn) MobileControls.I?.CrashPopup(t); else popupBefore?.Invoke(t); };
    static readonly Action<Color> Body = c => { if (IsOn) MobileControls.I?.carBody?.SetColorTarget(c, true, CarPlayer.HitFlash); else bodyBefore?.Invoke(c); };

    public static void Install(World world)
    {
        world.MakeCurrent();
        switches.Value.on = true;
        lock (gate)
        {
            if (CrashSeams.CameraCollision != Camera) { cameraBefore = CrashSeams.CameraCollision; CrashSeams.CameraCollision = Camera; }
            if (CrashSeams.CrashPopup != Popup) { popupBefore = CrashSeams.CrashPopup; CrashSeams.CrashPopup = Popup; }
            if (CrashSeams.PlayerCarBodyColor != Body) { bodyBefore = CrashSeams.PlayerCarBodyColor; CrashSeams.PlayerCarBodyColor = Body; }
        }
        if (Interlocked.Exchange(ref dressingHooked, 1) == 0) CarSeams.CarBuilt += static car => { if (IsOn) PlayerCarDressing.Dress(car); };
    }

    /// <summary>True when the current world runs with these pieces.</summary>
    public static bool IsOn => World.CurrentOrNull != null && switches.Value.on;
}
