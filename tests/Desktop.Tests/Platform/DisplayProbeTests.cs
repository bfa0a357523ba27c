using System.Runtime.InteropServices;

namespace Strut.Desktop.Tests.Platform;

/// <summary>
/// The window opens on an X server that resets whenever its last client leaves (Xvfb's default),
/// while other clients come and go: each of them may leave the server with no client just as the
/// game connects.
/// </summary>
public partial class DisplayProbeTests
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [SkippableFact]
    public void TheWindowOpensEveryTimeWhileOtherClientsMakeTheServerReset()
    {
        XSession.Require();
        using var x = new XSession();
        using var stop = new CancellationTokenSource();
        // A client that connects and leaves at once, over and over: each leave is a reset.
        var churn = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                nint d = XOpenDisplay(x.Display);
                if (d != 0) XCloseDisplay(d);
                else Thread.Sleep(1);
            }
        });
        var ends = new List<string>();
        try
        {
            for (int i = 0; i < 8; i++)
            {
                var game = x.StartGame("--frames", "2");
                if (!game.WaitForExit(60_000)) { ends.Add("still running"); continue; }
                if (game.ExitCode != 0) ends.Add($"exit {game.ExitCode}: {x.ErrorOutput(game).Trim()}");
            }
        }
        finally
        {
            stop.Cancel();
            churn.Wait();
        }
        Assert.True(ends.Count == 0, string.Join("\n", ends));
    }
}
