namespace Strut.Desktop.Tests;

/// <summary>The window tests' private X session cleans up after a game whose window never opens.</summary>
public class XSessionTests
{
    [SkippableFact]
    public void AGameWhoseWindowNeverOpensLeavesNoXServerBehind()
    {
        XSession.Require();
        var x = new XSession();
        // Refused before any window is made.
        x.StartGame("--stage", "0");

        var failure = Assert.Throws<TimeoutException>(() => x.WaitForWindow());

        Assert.Contains("exit 2", failure.Message);
        Assert.True(x.ServerEnded, "the session's X server was left running");
    }
}
