using Raylib_cs;
using Strut.Desktop.Renderer;
using Strut.Engine;

namespace Strut.Desktop.Platform;

/// <summary>
/// Feeds the window's input to the world after every poll of the window's events. raylib keeps one
/// up/down state per mouse button per poll, so the window polls in slices of about a millisecond
/// between frames and each slice's presses and releases are latched here: a click whose press and
/// release fall in different slices is never lost (both in one slice is the known limit, which the
/// X server's record of presses covers where there is one). Keys come from raylib's pressed queues,
/// which are emptied by each poll, so they are drained every slice.
/// </summary>
internal sealed class InputPoller(IWindowInput window)
{
    private const int PAD = 0;

    /// <summary>Off while a replay plays: the window's input is read (to empty raylib's queues) but not fed.</summary>
    public bool Feeding { get; set; } = true;

    /// <summary>
    /// The window's close button was pressed at some poll since the run began. raylib's flag only
    /// holds until the next poll clears it, and a frame polls many times.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads what the last poll left and feeds it (call after every poll, EndDrawing's included).</summary>
    public void AfterPoll(World world)
    {
        if (window.WindowShouldClose()) CloseRequested = true;
        if (!Feeding)
        {
            while (window.GetKeyPressed() != 0) { }
            while (window.GetCharPressed() != 0) { }
            window.TakeServerLeftPress();
            return;
        }
        var input = world.Input;
        int height = window.GetScreenHeight();
        var pointer = Space.PointerFromWindow(window.GetMousePosition(), height);
        if (window.IsMouseButtonPressed(MouseButton.Left)) input.FeedPointerPress(pointer);
        // A press and release that fell into one poll left no trace in raylib's state; the server saw it.
        if (window.TakeServerLeftPress() && window.IsWindowFocused() && window.IsCursorOnScreen()) input.FeedPointerPress(pointer);
        input.FeedPointer(window.IsMouseButtonDown(MouseButton.Left), pointer);

        var keys = KeyMap.Keys;
        for (int k; (k = window.GetKeyPressed()) != 0;)
        {
            var key = KeyMap.Find(k);
            if (key != Key.None) input.FeedKeyPress(key);
            if (k == (int)KeyboardKey.Backspace) input.FeedChar('\b');
            else if (k == (int)KeyboardKey.Enter || k == (int)KeyboardKey.KpEnter) input.FeedChar('\n');
        }
        for (int c; (c = window.GetCharPressed()) != 0;)
            if (c >= 32 && c < 0xFFFF) input.FeedChar((char)c);
        for (int i = 0; i < keys.Length; i++) input.FeedKey(keys[i].key, window.IsKeyDown(keys[i].raylib));

        // No pad costs one call and says nothing.
        if (!window.IsGamepadAvailable(PAD))
        {
            input.FeedPad(false, 0f, PadButtons.None);
        }
        else
        {
            var map = KeyMap.PadMap;
            var held = PadButtons.None;
            for (int i = 0; i < map.Length; i++)
            {
                if (window.IsGamepadButtonDown(PAD, map[i].raylib)) held |= map[i].button;
                if (window.IsGamepadButtonPressed(PAD, map[i].raylib)) input.FeedPadPress(map[i].button);
            }
            input.FeedPad(true, window.GetGamepadAxisMovement(PAD, GamepadAxis.LeftX), held);
        }

        input.FeedFocus(window.IsWindowFocused(), window.IsWindowMinimized());
    }

    /// <summary>A poll between the frame's step and its drawing (no drawing state to look after yet).</summary>
    public void AfterStep(World world) => Poll(world);

    /// <summary>Polls the window's events once and feeds what came.</summary>
    public void Poll(World world)
    {
        window.PollInputEvents();
        AfterPoll(world);
    }

    /// <summary>Polls in slices of about a millisecond until the frame's deadline (a Stopwatch timestamp).</summary>
    public void PollUntil(World world, long deadline)
    {
        while (true)
        {
            long left = deadline - System.Diagnostics.Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = left * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            if (ms > 1.5) Thread.Sleep(1);
            else if (ms > 0.2) Thread.Yield();
            window.PollInputEvents();
            AfterPoll(world);
        }
    }
}
