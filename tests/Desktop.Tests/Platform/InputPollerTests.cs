/*
 * Drives the input poller with a scripted window and checks what the game's input then reads. A
 * test sets the fields and queues of the nested Window, calls Poll to feed that state to the
 * world, and calls Frame to step the world once so that what was fed becomes the current input.
 * Several Polls before one Frame stand for several window polls within one game frame, so the
 * order and number of these calls is what most tests are about. The poller, window and world are
 * shared by the helpers of one test, and xUnit builds a new set for each test case.
 */
using System.Numerics;
using Raylib_cs;
using Strut.Desktop.Platform;
using Strut.Engine;

namespace Strut.Desktop.Tests.Platform;

/// <summary>What a frame reads after the poller has fed it what the window's polls left (a scripted window in raylib's place).</summary>
public sealed class InputPollerTests
{
    /// <summary>
    /// The scripted window's starting height. Window y runs down from the top and game y up from
    /// the bottom, so the tests expect HEIGHT - y.
    /// </summary>
    private const int HEIGHT = 960;

    private readonly Window m_window = new();
    private readonly InputPoller m_poller;
    private readonly World m_world = new();

    public InputPollerTests() => m_poller = new InputPoller(m_window);

    private InputPort Input => m_world.Input;

    /// <summary>
    /// Feeds the window's state as it stands now; the fields keep their values afterwards, so a
    /// press has to be taken back by the test before the next call.
    /// </summary>
    private void Poll() => m_poller.AfterPoll(m_world);

    /// <summary>
    /// Input fed by Poll is checked after this step, which advances the world by one fixed tick and
    /// hands back the input of that tick.
    /// </summary>
    private ref readonly InputSnapshot Frame()
    {
        m_world.Step(GameTime.FIXED_DELTA);
        return ref m_world.Input.Current;
    }

    [Fact]
    public void APressAndItsReleaseInTwoPollsOfOneFrameClickAtThePressWithTheOriginAtTheBottomLeft()
    {
        m_window.Mouse = new Vector2(100, 200);
        m_window.LeftPressed = m_window.LeftDown = true;
        Poll();
        m_window.LeftPressed = m_window.LeftDown = false;
        Poll();

        // Press and release both came before this step, yet the frame must show the button pressed
        // and held; the release is due in the frame after. The position is that of the press, with
        // y 960 - 200 = 760.
        var first = Frame();
        Assert.True(first.PointerPressed && first.PointerHeld);
        Assert.Equal(new Vector2(100, HEIGHT - 200), first.PointerPosition);
        Poll();
        Assert.True(Frame().PointerReleased);
    }

    [Fact]
    public void AHeldPointerIsWhereTheLastPollFoundItInAWindowOfTheHeightThen()
    {
        m_window.LeftPressed = m_window.LeftDown = true;
        m_window.Mouse = new Vector2(10, 20);
        Poll();
        m_window.LeftPressed = false;
        m_window.Mouse = new Vector2(30, 40);
        // The height changes between the two polls, so y has to be flipped with the height of the
        // last one: 500 - 40 = 460, where the first height would give 920.
        m_window.Height = 500;
        Poll();

        var frame = Frame();
        // The press came in the first poll and must survive the second, in which the button is
        // down but no longer newly pressed.
        Assert.True(frame.PointerHeld && frame.PointerPressed);
        Assert.Equal(new Vector2(30, 460), frame.PointerPosition);
    }

    /// <summary>A click whose press and release fell in one poll leaves raylib nothing; the X server's record counts over the focused window only.</summary>
    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void AClickInsideOnePollCountsFromTheServersRecordOverTheFocusedWindowOnly(bool server, bool focused, bool onWindow, bool clicks)
    {
        // LeftPressed and LeftDown stay false here, so the server's count is the sole source of a
        // click.
        m_window.ServerPresses = server ? 1 : 0;
        m_window.Focused = focused;
        m_window.CursorOnScreen = onWindow;
        m_window.Mouse = new Vector2(270, 802);
        Poll();

        var frame = Frame();
        Assert.Equal(clicks, frame.PointerPressed);
        // The flipped y is 960 - 802 = 158.
        if (clicks) Assert.Equal(new Vector2(270, HEIGHT - 802), frame.PointerPosition);
        // Taken, not left for a later poll to count again.
        Assert.Equal(0, m_window.ServerPresses);
        // With the count already taken, another poll of the same window must not click again.
        Poll();
        Assert.False(Frame().PointerPressed);
    }

    [Fact]
    public void EveryKeyOfTheMapHeldReadsAsThatKeyAloneAndPressedOnItsFirstFrame()
    {
        foreach (var (key, raylib) in KeyMap.Keys)
        {
            // Hold sets the key's down state and puts nothing in the key queue, so the pressed
            // reading has to come from the change from up to down.
            m_window.Hold(raylib, true);
            Poll();
            Frame();
            // Each held key is checked against the whole map, which also catches two raylib keys
            // feeding one game key.
            foreach (var (other, _) in KeyMap.Keys)
            {
                Assert.True(Input.GetKey(other) == (other == key), $"{raylib} held: {other} reads {(Input.GetKey(other) ? "held" : "up")}");
                Assert.True(Input.GetKeyDown(other) == (other == key), $"{raylib} held: {other} pressed is {Input.GetKeyDown(other)}");
            }
            // A second poll with the key still down: it stays held but is no longer newly pressed.
            Poll();
            Frame();
            Assert.True(Input.GetKey(key) && !Input.GetKeyDown(key), $"{raylib} held a second frame");
            // The key is let go and fed before the loop moves on, or the next key would not read
            // as held alone.
            m_window.Hold(raylib, false);
            Poll();
            Frame();
            Assert.False(Input.GetKey(key));
        }
    }

    [Fact]
    public void EveryKeyInAPollsQueueIsPressedThoughAllAreUpAgainAndTheQueueIsEmptied()
    {
        // What a quick typist leaves in one poll; 999 is no key the game knows.
        m_window.Queue(KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.F5, (KeyboardKey)999, KeyboardKey.Kp7);
        Poll();

        // Queue leaves the down states alone, so these keys read as pressed but not held.
        Frame();
        foreach (var key in new[] { Key.Enter, Key.Space, Key.F5, Key.Kp7 })
        {
            Assert.True(Input.GetKeyDown(key), $"{key} was not pressed");
            Assert.False(Input.GetKey(key));
        }
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.Equal(0, m_window.QueuedKeys);
        // Nothing is queued for this poll, so a press must last one frame.
        Poll();
        Frame();
        Assert.False(Input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void TypedTextIsThePrintableCharactersWithBackspaceAndBothEntersAsTheirOwn()
    {
        // Backspace becomes \b and both Enters become \n, ahead of the characters from the other
        // queue. A is a plain key here and adds no text; the letter comes from Type.
        m_window.Queue(KeyboardKey.Backspace, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.A);
        // A tab and a bell are no text; a character beyond the 16-bit plane is dropped, not cut.
        m_window.Type('a', 0xE9, '\t', 7, 0x1F600, 0x4E2D, 'Z');
        Poll();

        Frame();
        // Of the seven typed values four remain. Cut to 16 bits, 0x1F600 would have turned up as
        // 0xF600, a character nobody typed.
        Assert.Equal("\b\n\na\u00e9\u4e2dZ", new string(Input.TypedChars));
        Assert.Equal(0, m_window.QueuedChars);
    }

    [Fact]
    public void WithoutAPadNothingOfItIsReadOrAskedBeyondWhetherThereIsOne()
    {
        // The button and axis are set all the same, so a poller that ignored the missing pad would
        // show them.
        m_window.PadAvailable = false;
        m_window.HoldPad(GamepadButton.RightFaceDown, true);
        m_window.PadAxis = 0.7f;
        Poll();

        var frame = Frame();
        Assert.False(frame.PadPresent);
        Assert.Equal(PadButtons.None, frame.PadDown);
        Assert.Equal(0f, frame.PadAxisX);
        // PadCalls counts button and axis questions but not IsGamepadAvailable, which may
        // therefore be asked.
        Assert.Equal(0, m_window.PadCalls);
    }

    [Fact]
    public void EveryPadButtonOfTheMapReadsAsItsButtonHeldOrPressedInsideOnePoll()
    {
        m_window.PadAvailable = true;
        foreach (var (button, raylib) in KeyMap.PadMap)
        {
            m_window.HoldPad(raylib, true);
            Poll();
            // HoldPad sets the down state alone, so PadPressed must come from the change from up
            // to down.
            var held = Frame();
            Assert.Equal(button, held.PadDown);
            Assert.Equal(button, held.PadPressed);
            m_window.HoldPad(raylib, false);

            // Pressed and let go between two polls: raylib says pressed, not down.
            m_window.PressPad(raylib);
            // One poll covers both the release of the held button and the quick press, and
            // PadPressed must still name the button.
            Poll();
            var quick = Frame();
            Assert.Equal(PadButtons.None, quick.PadDown);
            Assert.True(quick.PadPressed == button, $"{raylib} pressed inside a poll read {quick.PadPressed}");
        }
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ThePadsLeftStickIsItsXAxis(float raw, float reads)
    {
        m_window.PadAvailable = true;
        m_window.PadAxis = raw;
        // Values beyond the stick's range are clamped, 3 to 1, and NaN reads as 0 so that it
        // cannot spread into positions computed from the axis.
        Poll();
        var frame = Frame();
        Assert.True(frame.PadPresent);
        Assert.Equal(reads, frame.PadAxisX);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void TheFrameReadsTheWindowsFocusAndMinimisedState(bool focused, bool minimized)
    {
        m_window.Focused = focused;
        m_window.Minimized = minimized;
        Poll();
        var frame = Frame();
        Assert.Equal(focused, frame.Focused);
        Assert.Equal(minimized, frame.Minimized);
    }

    [Fact]
    public void ACloseRequestSeenAtOnePollStaysThroughTheLaterPollsThatClearIt()
    {
        Poll();
        Assert.False(m_poller.CloseRequested);
        m_window.ShouldClose = true;
        Poll();
        // The window withdraws its request, but the poller must remember having seen it.
        m_window.ShouldClose = false;
        Poll();
        Poll();
        Assert.True(m_poller.CloseRequested);
    }

    [Fact]
    public void WhileNotFeedingThePollsAreEmptiedAndNothingReachesTheFrameThenOrLater()
    {
        // Input of each kind is left waiting, so the one poll has to empty both queues and the
        // server's count while feeding none of it.
        m_poller.Feeding = false;
        m_window.Queue(KeyboardKey.Enter);
        m_window.Type('a');
        m_window.ServerPresses = 1;
        m_window.LeftPressed = m_window.LeftDown = true;
        m_window.ShouldClose = true;
        Poll();

        var frame = Frame();
        Assert.False(frame.PointerPressed || frame.PointerHeld);
        Assert.False(Input.GetKeyDown(Key.Enter));
        Assert.Equal(0, Input.TypedChars.Length);
        Assert.Equal((0, 0, 0), (m_window.QueuedKeys, m_window.QueuedChars, m_window.ServerPresses));
        // The close button still ends a replay.
        Assert.True(m_poller.CloseRequested);

        // Turning feeding back on must not bring up anything from the earlier poll, so the button
        // is let go first and the queues are left empty.
        m_poller.Feeding = true;
        m_window.LeftPressed = m_window.LeftDown = false;
        Poll();
        frame = Frame();
        Assert.False(frame.PointerPressed);
        Assert.False(Input.GetKeyDown(Key.Enter));
        Assert.Equal(0, Input.TypedChars.Length);
    }

    [Fact]
    public void AfterStepPollsTheWindowOnceAndFeedsWhatThatPollLeft()
    {
        // The key arrives during the poll itself, so it can be read as pressed just if AfterStep
        // reads the queue after polling.
        m_window.OnPoll = _ => m_window.Queue(KeyboardKey.P);
        m_poller.AfterStep(m_world);
        Assert.Equal(1, m_window.Polls);
        Frame();
        Assert.True(Input.GetKeyDown(Key.P));
    }

    [Fact]
    public void PollUntilPollsAndFeedsUpToTheDeadlineAndNotAtAllOncePast()
    {
        // A deadline one tick in the past must return without a single poll.
        m_poller.PollUntil(m_world, System.Diagnostics.Stopwatch.GetTimestamp() - 1);
        Assert.Equal(0, m_window.Polls);

        // Every poll brings a key: each is read before the next poll, the last one's too.
        m_window.OnPoll = _ => m_window.Queue(KeyboardKey.Escape);
        // Frequency is the number of ticks in a second, so the deadline lies a twentieth of a
        // second, 50 ms, ahead.
        long deadline = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 20;
        m_poller.PollUntil(m_world, deadline);
        Assert.True(System.Diagnostics.Stopwatch.GetTimestamp() >= deadline);
        Assert.True(m_window.Polls >= 1);
        // The last poll queued a key too, so an empty queue shows that it was read before
        // PollUntil returned.
        Assert.Equal(0, m_window.QueuedKeys);
        Frame();
        Assert.True(Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void APollOfABusyWindowAllocatesNothing()
    {
        m_window.PadAvailable = true;
        m_window.HoldPad(GamepadButton.RightFaceDown, true);
        m_window.Hold(KeyboardKey.Left, true);
        m_window.Hold(KeyboardKey.LeftShift, true);
        m_window.LeftDown = true;
        // Large enough that presses are still there in the measured polls if each poll takes one:
        // 600 go to the warm-up and 200 to the measurement.
        m_window.ServerPresses = int.MaxValue;
        const int POLLS = 200;
        // The first frames size the typed-text store; the measured polls type no more than they did.
        for (int warm = 0; warm < 3; warm++)
        {
            // Each warm-up frame takes 200 polls with one character each, as many as the measured
            // run types without a step in between.
            for (int i = 0; i < POLLS; i++) { m_window.Queue(KeyboardKey.A); m_window.Type('a'); Poll(); }
            Frame();
        }

        long allocated = 0;
        for (int i = 0; i < POLLS; i++)
        {
            m_window.Queue(KeyboardKey.A);
            m_window.Type('a');
            m_window.Mouse = new Vector2(i, i);
            // Read just around Poll, so whatever the scripted window allocates while being set up
            // is not counted. The counter covers this thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Poll();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>raylib's answers, set by the test; the queues empty as the poller reads them.</summary>
    private sealed class Window : IWindowInput
    {
        /// <summary>
        /// Indexed by raylib's key number, hence one slot more than the largest; a number past the
        /// end would throw instead of reading as up.
        /// </summary>
        private readonly bool[] m_keys = new bool[Enum.GetValues<KeyboardKey>().Max(k => (int)k) + 1];
        private readonly Queue<int> m_keyQueue = new(1024);
        private readonly Queue<int> m_charQueue = new(1024);
        private readonly HashSet<GamepadButton> m_pad = new();
        private readonly HashSet<GamepadButton> m_padPressed = new();

        public int Height = HEIGHT;
        public Vector2 Mouse;
        public bool LeftPressed, LeftDown, ShouldClose, Minimized, PadAvailable;
        /// <summary>
        /// True from the start, so a test that says nothing about focus or the cursor has an
        /// ordinary active window.
        /// </summary>
        public bool CursorOnScreen = true, Focused = true;
        public float PadAxis;
        public int ServerPresses, Polls, PadCalls;
        public Action<int>? OnPoll;

        public int QueuedKeys => m_keyQueue.Count;
        public int QueuedChars => m_charQueue.Count;

        public void Hold(KeyboardKey key, bool down) => m_keys[(int)key] = down;
        public void Queue(params KeyboardKey[] keys) { foreach (var k in keys) m_keyQueue.Enqueue((int)k); }
        /// <summary>
        /// A single key picks this overload, which builds no array as the params form does.
        /// </summary>
        public void Queue(KeyboardKey key) => m_keyQueue.Enqueue((int)key);
        public void Type(params int[] chars) { foreach (var c in chars) m_charQueue.Enqueue(c); }
        public void Type(char c) => m_charQueue.Enqueue(c);
        public void HoldPad(GamepadButton button, bool down) { if (down) m_pad.Add(button); else m_pad.Remove(button); }
        public void PressPad(GamepadButton button) => m_padPressed.Add(button);

        public void PollInputEvents()
        {
            Polls++;
            // Runs inside the poll, after the count goes up, so what the callback queues is what
            // this poll brought.
            OnPoll?.Invoke(Polls);
        }

        public bool WindowShouldClose() => ShouldClose;
        public int GetScreenHeight() => Height;
        public Vector2 GetMousePosition() => Mouse;
        public bool IsMouseButtonPressed(MouseButton button) => button == MouseButton.Left && LeftPressed;
        public bool IsMouseButtonDown(MouseButton button) => button == MouseButton.Left && LeftDown;
        public bool IsCursorOnScreen() => CursorOnScreen;
        public bool IsWindowFocused() => Focused;
        public bool IsWindowMinimized() => Minimized;
        /// <summary>
        /// An empty queue answers 0, as raylib's does, which tells the reader to stop; the
        /// character queue below works alike.
        /// </summary>
        public int GetKeyPressed() => m_keyQueue.TryDequeue(out int k) ? k : 0;
        public int GetCharPressed() => m_charQueue.TryDequeue(out int c) ? c : 0;
        public bool IsKeyDown(KeyboardKey key) => m_keys[(int)key];
        public bool IsGamepadAvailable(int pad) => pad == 0 && PadAvailable;

        public bool IsGamepadButtonDown(int pad, GamepadButton button)
        {
            PadCalls++;
            return pad == 0 && m_pad.Contains(button);
        }

        // raylib's pressed flag lasts one poll.
        public bool IsGamepadButtonPressed(int pad, GamepadButton button)
        {
            PadCalls++;
            // Remove answers true just when the button was there and clears it in the same step,
            // so one PressPad is reported once.
            return pad == 0 && m_padPressed.Remove(button);
        }

        public float GetGamepadAxisMovement(int pad, GamepadAxis axis)
        {
            PadCalls++;
            return pad == 0 && axis == GamepadAxis.LeftX ? PadAxis : 0f;
        }

        /// <summary>
        /// Each call takes one press off the count, down to zero, and says whether there was one to
        /// take.
        /// </summary>
        public bool TakeServerLeftPress()
        {
            if (ServerPresses == 0) return false;
            ServerPresses--;
            return true;
        }
    }
}
