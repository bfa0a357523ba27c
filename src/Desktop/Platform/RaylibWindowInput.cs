/*
 * Forwards window, mouse, keyboard and gamepad queries to raylib's global state, which moves on
 * with each PollInputEvents; left presses seen by the X server come separately, from the optional
 * watcher's own queue.
 */
using System.Numerics;
using Raylib_cs;

namespace Strut.Desktop.Platform;

/// <summary>The open window's input: raylib's state, and the X server's record of presses when there is a watcher.</summary>
internal sealed class RaylibWindowInput(X11ClickWatcher? clicks) : IWindowInput
{
    /// <summary>
    /// Each poll makes the current button state the previous one, so a second poll before
    /// IsMouseButtonPressed is read loses that press.
    /// </summary>
    public void PollInputEvents() => Raylib.PollInputEvents();
    public bool WindowShouldClose() => Raylib.WindowShouldClose();
    public int GetScreenHeight() => Raylib.GetScreenHeight();
    public Vector2 GetMousePosition() => Raylib.GetMousePosition();
    public bool IsMouseButtonPressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public bool IsCursorOnScreen() => Raylib.IsCursorOnScreen();
    public bool IsWindowFocused() => Raylib.IsWindowFocused();
    public bool IsWindowMinimized() => Raylib.IsWindowMinimized();
    /// <summary>
    /// Removes one key from raylib's queue per call and gives 0 once it is empty.
    /// </summary>
    public int GetKeyPressed() => Raylib.GetKeyPressed();
    public int GetCharPressed() => Raylib.GetCharPressed();
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public bool IsGamepadButtonPressed(int pad, GamepadButton button) => Raylib.IsGamepadButtonPressed(pad, button);
    public float GetGamepadAxisMovement(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
    /// <summary>
    /// Reading consumes: two presses since the last call give one true, then false. Without a
    /// watcher it is false.
    /// </summary>
    public bool TakeServerLeftPress() => clicks != null && clicks.TakeLeftPress();
}
