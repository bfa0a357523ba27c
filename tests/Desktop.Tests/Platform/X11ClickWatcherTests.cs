using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Strut.Desktop.Platform;

namespace Strut.Desktop.Tests.Platform;

/// <summary>
/// The X server's record of presses, read on the watcher's own connection to a private Xvfb with
/// the game's window on it, clicked with xdotool. The watcher's error handler is process-wide, so
/// the tests that install one run one after another.
/// </summary>
[Collection(NAME)]
public sealed unsafe partial class X11ClickWatcherTests
{
    public const string NAME = "X error handler";

    [Fact]
    public void TheDeclaredLayoutsAreXlibsOnSixtyFourBits()
    {
        if (IntPtr.Size != 8) return;
        // The offsets of the 64-bit C structures the watcher reads.
        Assert.Equal(192, Unsafe.SizeOf<X11ClickWatcher.XEvent>());
        Assert.Equal(32, (int)Marshal.OffsetOf<X11ClickWatcher.XGenericEventCookie>(nameof(X11ClickWatcher.XGenericEventCookie.Extension)));
        Assert.Equal(36, (int)Marshal.OffsetOf<X11ClickWatcher.XGenericEventCookie>(nameof(X11ClickWatcher.XGenericEventCookie.EvType)));
        Assert.Equal(48, (int)Marshal.OffsetOf<X11ClickWatcher.XGenericEventCookie>(nameof(X11ClickWatcher.XGenericEventCookie.Data)));
        Assert.Equal(56, Unsafe.SizeOf<X11ClickWatcher.XGenericEventCookie>());
        Assert.Equal(56, (int)Marshal.OffsetOf<X11ClickWatcher.XIRawEvent>(nameof(X11ClickWatcher.XIRawEvent.Detail)));
        Assert.Equal(16, Unsafe.SizeOf<X11ClickWatcher.XIEventMask>());
        Assert.Equal(32, (int)Marshal.OffsetOf<X11ClickWatcher.XErrorEvent>(nameof(X11ClickWatcher.XErrorEvent.ErrorCode)));
        Assert.Equal(40, Unsafe.SizeOf<X11ClickWatcher.XErrorEvent>());
    }

    private static (XSession X, System.Diagnostics.Process Game, string Window) OpenGame()
    {
        XSession.Require();
        var x = new XSession();
        // The window sits at the top left of the 1280 x 1024 screen; the far corner is outside it.
        var game = x.StartGame("--window", "540x960", "--frames", "20000", "--trace", x.TracePath);
        return (x, game, x.WaitForWindow());
    }

    /// <summary>Polls the watcher for a while, as the window's slices of polling would.</summary>
    private static bool PressSeen(X11ClickWatcher watcher, int milliseconds)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            if (watcher.TakeLeftPress()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [SkippableFact]
    public void AZeroGapClickOnTheGamesWindowIsSeenOnceAndOneElsewhereOrOfAnotherButtonIsNot()
    {
        var (x, game, window) = OpenGame();
        using (x)
        {
            using var watcher = X11ClickWatcher.TryOpen(x.Display, game.Id);
            Assert.NotNull(watcher);

            // Press and release in one request: nothing polls in between.
            x.X("mousemove", "--window", window, "100", "100", "click", "1");
            Assert.True(PressSeen(watcher!, 5000), "a click on the game's window was not seen");
            Assert.False(PressSeen(watcher!, 300), "one click was seen twice");

            x.X("mousemove", "1270", "1015", "click", "1");
            Assert.False(PressSeen(watcher!, 1000), "a click outside the game's window counted");

            x.X("mousemove", "--window", window, "100", "100", "click", "3");
            Assert.False(PressSeen(watcher!, 1000), "a right click counted");

            x.X("mousemove", "--window", window, "120", "120", "click", "1");
            Assert.True(PressSeen(watcher!, 5000), "a click back on the game's window was not seen");
        }
    }

    [SkippableFact]
    public void APressOverAnotherProcesssWindowDoesNotCount()
    {
        var (x, game, window) = OpenGame();
        using (x)
        {
            // Asking for presses over this test's own windows: the game's window is not one of them.
            using var watcher = X11ClickWatcher.TryOpen(x.Display, Environment.ProcessId);
            Assert.NotNull(watcher);
            x.X("mousemove", "--window", window, "100", "100", "click", "1");
            Assert.False(PressSeen(watcher!, 1000), "a click on another process's window counted");
        }
    }

    private static int s_passedOn;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CountingHandler(nint display, X11ClickWatcher.XErrorEvent* error)
    {
        Interlocked.Increment(ref s_passedOn);
        return 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
    [LibraryImport("libX11.so.6")] private static partial int XRaiseWindow(nint display, nuint window);

    /// <summary>An id no window has: the server answers a request about it with BadWindow.</summary>
    private const nuint NO_WINDOW = 0x1fffff0;

    [SkippableFact]
    public void AProtocolErrorOnTheWatchersConnectionIsTakenAndOneOnAnotherGoesToTheHandlerBefore()
    {
        XSession.Require();
        using var x = new XSession();
        var before = X11ClickWatcher.XSetErrorHandler(&CountingHandler);
        try
        {
            var watcher = X11ClickWatcher.TryOpen(x.Display);
            Assert.NotNull(watcher);
            int swallowed = X11ClickWatcher.SwallowedErrors;
            int passed = Volatile.Read(ref s_passedOn);

            // Xlib's own handler would end this process here.
            watcher!.AskAboutMissingWindow(NO_WINDOW);
            Assert.Equal(swallowed + 1, X11ClickWatcher.SwallowedErrors);
            Assert.Equal(passed, Volatile.Read(ref s_passedOn));

            var other = XOpenDisplay(x.Display);
            Assert.NotEqual(0, other);
            XRaiseWindow(other, NO_WINDOW);
            XSync(other, 0);
            XCloseDisplay(other);
            Assert.Equal(passed + 1, Volatile.Read(ref s_passedOn));
            Assert.Equal(swallowed + 1, X11ClickWatcher.SwallowedErrors);

            watcher.Dispose();
            // Closed, the watcher puts back the handler it replaced.
            var current = X11ClickWatcher.XSetErrorHandler(&CountingHandler);
            Assert.Equal((nint)(delegate* unmanaged[Cdecl]<nint, X11ClickWatcher.XErrorEvent*, int>)&CountingHandler, current);
        }
        finally
        {
            X11ClickWatcher.XSetErrorHandler((delegate* unmanaged[Cdecl]<nint, X11ClickWatcher.XErrorEvent*, int>)before);
        }
    }
}
