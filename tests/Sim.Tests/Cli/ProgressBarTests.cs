/*
 * Drives the progress bar against a string writer that keeps all it was sent, so the checks cover
 * everything drawn so far.
 */
using Strut.Sim.Cli;

namespace Strut.Sim.Tests.Cli;

public class ProgressBarTests
{
    [Fact]
    public void TheFirstReportDrawsTheBarAndTheLastOneFillsIt()
    {
        var err = new StringWriter();
        var bar = ProgressBar.For(true, err)!;
        bar.Report(1, 10);
        Assert.Contains("1/10 plays", err.ToString());
        bar.Report(2, 10); // within the redraw interval: not drawn
        Assert.DoesNotContain("2/10", err.ToString());
        // The final count is drawn even though it too comes within the redraw interval; otherwise
        // the bar would end short.
        bar.Report(10, 10);
        bar.Done();
        Assert.Contains($"[{new string('#', ProgressBar.WIDTH)}] 10/10 plays", err.ToString());
        Assert.EndsWith(Environment.NewLine, err.ToString());
    }

    [Fact]
    public void NoBarIsDrawnWhenTurnedOff() => Assert.Null(ProgressBar.For(false, new StringWriter()));
}
