using System.Numerics;
using Raylib_cs;

namespace Strut.Desktop.Platform;

/// <summary>
/// What <see cref="InputPoller"/> reads of the window: one member for each raylib call it makes,
/// named as the call, and the X server's record of presses. The window's is <see cref="RaylibWindowInput"/>.
/// </summary>
internal interface IWindowInput
{
    void PollInputEvents();
    bool WindowShouldClose();
    int GetScreenHeight();
    Vector2 GetMousePosition();
    bool IsMouseButtonPressed(MouseButton button);
    bool IsMouseButtonDown(MouseButton button);
    bool IsCursorOnScreen();
    bool IsWindowFocused();
    bool IsWindowMinimized();
    /// <summary>The next key of the poll's pressed queue, 0 once it is empty.</summary>
    int GetKeyPressed();
    /// <summary>The next character of the poll's typed queue, 0 once it is empty.</summary>
    int GetCharPressed();
    bool IsKeyDown(KeyboardKey key);
    bool IsGamepadAvailable(int pad);
    bool IsGamepadButtonDown(int pad, GamepadButton button);
    bool IsGamepadButtonPressed(int pad, GamepadButton button);
    float GetGamepadAxisMovement(int pad, GamepadAxis axis);
    /// <summary>A left press over the window seen by the X server since the last call (false without a watcher).</summary>
    bool TakeServerLeftPress();
}
