namespace Smashvale.Game.Core;

/// <summary>
/// The two calls of the shell that wait for the engine's input and sound: the back key and the
/// listener's master volume. Kept here until those land, then replaced by the engine's own.
/// </summary>
internal static class ShellServices
{
    internal sealed class State
    {
        public float listenerVolume = 1f;
        public Func<bool> escapeDown = static () => false;
    }

    static readonly WorldLocal<State> state = new();
    internal static State Current => state.Value;

    public static float ListenerVolume { get => Current.listenerVolume; set => Current.listenerVolume = value; }

    /// <summary>True in the frame the Escape key went down.</summary>
    public static bool EscapeDown => Current.escapeDown();
}
