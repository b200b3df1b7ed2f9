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
            var dealt = CrashSeams.AddPlayerDealtDamage;
            var healthBar = CrashSeams.PlayerHealthBar;
            CarSeams.MatchManager = () => (ICarMatchManager?)GameManagerBase.Instance ?? manager?.Invoke();
            CarSeams.DemolitionSpawnPoint = () => GameManager.I is { spawnpoints.Length: > 0 } gm ? gm.spawnpoints[0] : spawn?.Invoke();
            CarSeams.DestroyedCar = (car, player) =>
            {
                if (GameManager.I is { } gm) gm.DestroyedCar(car, player);
                else destroyed?.Invoke(car, player);
            };
            CrashSeams.AddPlayerDealtDamage = amount =>
            {
                if (GameManager.I is { } gm) gm.AddPlayerDealtDamage(amount);
                else dealt?.Invoke(amount);
            };
            CrashSeams.PlayerHealthBar = (current, max) =>
            {
                if (GameManager.I != null) PlayerHeathbar.I?.ChangeColor(current, max);
                else healthBar?.Invoke(current, max);
            };
            ShellSeams.PauseMatch = b =>
            {
                if (GameManager.I is { } gm) gm.PauseGame(b);
                else pause?.Invoke(b);
            };
        }
    }
}
