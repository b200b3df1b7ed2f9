using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Input;

/// <summary>
/// Input written by a test, frame by frame: actions queued for a frame run at that frame's input
/// poll, before the world reads its input. Frame 0 is the next frame the world runs.
/// </summary>
public sealed class ScriptedInputSource : IDisposable
{
    readonly World world;
    readonly List<(long frame, Action<InputDevices> action)> queue = [];
    long polled;

    public ScriptedInputSource(World world)
    {
        this.world = world;
        Devices = InputSystem.Of(world).Devices;
        world.InputPoll += Poll;
    }

    public InputDevices Devices { get; }

    /// <summary>Frames polled since this source was made.</summary>
    public long Frame => polled;

    /// <summary>Runs <paramref name="action"/> at the input poll <paramref name="framesFromNow"/> frames ahead (0 = the next frame).</summary>
    public ScriptedInputSource At(int framesFromNow, Action<InputDevices> action)
    {
        queue.Add((polled + framesFromNow, action));
        return this;
    }

    public ScriptedInputSource Hold(Key key, int framesFromNow = 0) => At(framesFromNow, d => d.SetKey(key, true));
    public ScriptedInputSource Release(Key key, int framesFromNow = 0) => At(framesFromNow, d => d.SetKey(key, false));

    /// <summary>Key down for one frame, up the frame after.</summary>
    public ScriptedInputSource Tap(Key key, int framesFromNow = 0) => Hold(key, framesFromNow).Release(key, framesFromNow + 1);

    public ScriptedInputSource HoldButton(GamepadButton button, int framesFromNow = 0) => At(framesFromNow, d => { d.GamepadConnected = true; d.SetGamepadButton(button, true); });
    public ScriptedInputSource ReleaseButton(GamepadButton button, int framesFromNow = 0) => At(framesFromNow, d => d.SetGamepadButton(button, false));
    public ScriptedInputSource PadAxis(GamepadAxis axis, float value, int framesFromNow = 0) => At(framesFromNow, d => { d.GamepadConnected = true; d.SetGamepadAxis(axis, value); });
    public ScriptedInputSource Axis(string name, float value, int framesFromNow = 0) => At(framesFromNow, d => d.SetAxis(name, value));

    /// <summary>Puts finger <paramref name="id"/> down (or moves it) at a screen point.</summary>
    public ScriptedInputSource Finger(int id, Vector2 position, int framesFromNow = 0) => At(framesFromNow, d => d.SetFinger(id, position));
    public ScriptedInputSource Lift(int id, int framesFromNow = 0) => At(framesFromNow, d => d.LiftFinger(id));

    /// <summary>Moves the mouse; with <paramref name="down"/> the left button is held.</summary>
    public ScriptedInputSource Mouse(Vector2 position, bool down, int framesFromNow = 0) =>
        At(framesFromNow, d => { d.MousePosition = position; d.SetMouseButton(0, down); });

    /// <summary>A press and release of the left mouse button at a point, over two frames.</summary>
    public ScriptedInputSource Click(Vector2 position, int framesFromNow = 0) =>
        Mouse(position, true, framesFromNow).Mouse(position, false, framesFromNow + 1);

    public ScriptedInputSource Type(string text, int framesFromNow = 0) => At(framesFromNow, d => d.Type(text));
    public ScriptedInputSource Scroll(float y, int framesFromNow = 0) => At(framesFromNow, d => d.Wheel = new Vector2(0f, y));

    void Poll(World w)
    {
        for (int i = 0; i < queue.Count; i++)
            if (queue[i].frame == polled) queue[i].action(Devices);
        for (int i = queue.Count - 1; i >= 0; i--)
            if (queue[i].frame <= polled) queue.RemoveAt(i);
        polled++;
    }

    public void Dispose() => world.InputPoll -= Poll;
}
