/*
 * Answers static input queries from the module of whichever world is current, so game code needs
 * no reference to a world. No state is kept here: each member looks the module up again through S,
 * so making another world current changes the answers at once. Values move on when that module
 * reads its devices, except Acceleration, which passes straight through.
 */
using System.Numerics;

namespace Smashvale.Engine.Input;

/// <summary>The current world's input (<see cref="InputSystem"/>) as the game reads it.</summary>
public static class Input
{
    /// <summary>
    /// The lookup adds a module with the default map when the current world has none.
    /// </summary>
    static InputSystem S => InputSystem.Current;

    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static ReadOnlySpan<Touch> Touches => S.Touches;
    public static string InputString => S.InputString;
    /// <summary>The accelerometer stand-in: zero on the desktop.</summary>
    public static Vector3 Acceleration => S.Acceleration;
}
