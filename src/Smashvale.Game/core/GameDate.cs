namespace Smashvale.Game.Core;

/// <summary>The local date and time the game reads (the daily reward); tests set <see cref="Now"/> to a fixed clock.</summary>
public static class GameDate
{
    sealed class State { public Func<DateTime> now = static () => DateTime.Now; }
    static readonly WorldLocal<State> state = new();

    /// <summary>The current local time provider of this world.</summary>
    public static Func<DateTime> Now
    {
        get => state.Value.now;
        set => state.Value.now = value ?? (static () => DateTime.Now);
    }

    /// <summary>Today's day of the month, 1 to 31.</summary>
    public static int DayOfMonth => Now().Day;
}
