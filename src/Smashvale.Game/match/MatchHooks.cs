using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Match;

/// <summary>
/// Answers the seams through which the cars and the shell reach the match. Each answer looks up the
/// current world's match and defers to what was installed before when there is none.
/// </summary>
public static class MatchHooks
{
    static readonly object gate = new();
    static bool installed;

    static readonly Action<float> Dealt = amount => GameManager.I?.AddPlayerDealtDamage(amount);
    static readonly Action<float, float> HealthBar = (current, max) => PlayerHeathbar.I?.ChangeColor(current, max);

    /// <summary>The crash pieces keep their hooks per world: a demolition match answers those of its own.</summary>
    public static void InstallCrashHooks()
    {
        CrashSeams.AddPlayerDealtDamage = Dealt;
        CrashSeams.PlayerHealthBar = HealthBar;
    }

    public static void Install()
    {
        lock (gate)
        {
            if (installed) return;
            installed = true;
            var manager = CarSeams.MatchManager;
            var spawn = CarSeams.DemolitionSpawnPoint;
            var destroyed = CarSeams.DestroyedCar;
            var pause = ShellSeams.PauseMatch;
            var respawn = CarSeams.RespawnRacer;
            CarSeams.MatchManager = () => (ICarMatchManager?)GameManagerBase.Instance ?? manager?.Invoke();
            CarSeams.DemolitionSpawnPoint = () => GameManager.I is { spawnpoints.Length: > 0 } gm ? gm.spawnpoints[0] : spawn?.Invoke();
            CarSeams.DestroyedCar = (car, player) =>
            {
                if (GameManager.I is { } gm) gm.DestroyedCar(car, player);
                else destroyed?.Invoke(car, player);
            };
            ShellSeams.PauseMatch = b =>
            {
                if (GameManager.I is { } gm) gm.PauseGame(b);
                else if (RaceManager.I is { } race) race.PauseGame(b);
                else pause?.Invoke(b);
            };
            CarSeams.RespawnRacer = car =>
            {
                if (RaceManager.I is not { } race || car.GetComponent<ProgressTracker>() is not { } prog) return respawn?.Invoke(car) ?? false;
                race.RespawnRacer(car.Transform, prog, Statistics.RespawnGrace);
                return true;
            };
        }
    }
}
