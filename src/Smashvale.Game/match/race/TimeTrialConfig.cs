using System.Collections;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>
/// The start of a time trial: the car drives itself to the line, and crossing it starts the race, gives
/// the car to the player and starts recording for the ghost. Removes itself once the race is on.
/// </summary>
public sealed class TimeTrialConfig : Component
{
    public const float AutoDriveMessage = 5f;

    bool started;

    protected override void OnStart()
    {
        GetComponent<Statistics>()?.AIMode();
        UIRacingMode.I?.ShowRaceInfo("Auto Drive...", AutoDriveMessage);
        if (GetComponent<VCK_CarControllerV3>() is { } cc) cc.canControl = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (started || !other.Owner.CompareTag(Statistics.FinishLineTag)) return;
        started = true;
        StartRoutine(StartTimeTrial());
    }

    IEnumerator StartTimeTrial()
    {
        var ui = UIRacingMode.I;
        if (ui?.txtCountdown != null)
        {
            ui.txtCountdown.Value = "GO!";
            ui.txtCountdown.Owner.SetActive(true);
        }
        Log.Error("StartSound");
        var audio = AudioManager.I;
        GetComponent<AudioSource>()?.PlayOneShot(audio?.countdownAudioStart, (audio?.volumeMulSounds ?? 1f) * GameManagerBase.CountdownVolume);

        RaceManager.I?.StartRace();
        if (GetComponent<GhostVehicle>() == null) Owner.AddComponent<GhostVehicle>(g => g.record = true);
        GetComponent<Statistics>()?.PlayerMode();

        yield return new WaitSeconds(1f);
        if (ui?.txtCountdown != null) ui.txtCountdown.Value = "";
        World.Destroy(this);
    }
}
