using System.Text;
using Strut.Desktop.Editor;

namespace Strut.Desktop.Tests.Editor;

public class FailureMapOverlayTests
{
    // Two personas of stage 1, two lanes across -5..5, two cells of 0.5 s.
    private const string REPORT = """
        {"stages": [{"stage": 1, "personas": [
          {"name": "casual", "map": {"lanes": 2, "laneLeft": -5, "laneRight": 5, "cellTiming": 0.5, "cells": 2,
            "picked": [[0,0],[0,0]], "lost": [[3,0],[0,0]], "spent": [[0,0],[0,0]], "short": [[0,0],[0,1]]}},
          {"name": "expert", "map": {"lanes": 2, "laneLeft": -5, "laneRight": 5, "cellTiming": 0.5, "cells": 2,
            "picked": [[0,0],[0,0]], "lost": [[1,0],[0,2]], "spent": [[0,0],[0,0]], "short": [[0,0],[0,0]]}}]}]}
        """;

    [Fact]
    public void ALayerSumsItsPersonasIntoCellsAlongAndAcrossTheCourse()
    {
        var map = FailureMapOverlay.Load(Encoding.UTF8.GetBytes(REPORT), 1, "lost", out var why);
        Assert.NotNull(map);
        Assert.Null(why);
        Assert.Equal(2, map!.Cells.Count);
        var first = map.Cells[0];
        Assert.Equal((0.0, 0.5), (first.TimingFrom, first.TimingTo));
        // The left half of the lane: from beyond the left inset to the middle (PosX 0.5).
        Assert.Equal(0.5, first.PosXTo, 6);
        Assert.True(first.PosXFrom < 0);
        // Four lost there against two in the other cell: the denser cell is the stronger.
        Assert.True(first.Color.A > map.Cells[1].Color.A);
        Assert.Equal((0.5, 1.0), (map.Cells[1].TimingFrom, map.Cells[1].TimingTo));
    }

    [Theory]
    [InlineData(REPORT, 2, "no stage 2")]
    [InlineData("{\"stages\": 3}", 1, "not a simulator report")]
    [InlineData("not json", 1, "not a simulator report")]
    public void AReportWithoutTheStageIsOneReason(string report, int stage, string expected)
    {
        Assert.Null(FailureMapOverlay.Load(Encoding.UTF8.GetBytes(report), stage, "lost", out var why));
        Assert.Contains(expected, why);
    }
}
