/*
 * Swaps the label's number through Source and steps the world, since it is a step that brings the
 * new number into the text.
 */
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Content.UI;

public class StageLabelTests
{
    [Fact]
    public void ShowsTheStageAndRebuildsTheTextOnlyOnAChange()
    {
        StageLabel? label = null;
        int stage = 2;
        var w = TestWorlds.Started(world => label = UiBuilder.BuildStageLabel(world, 1));
        Assert.Equal("STAGE 1", label!.Label!.Value);
        label.Source = () => stage;
        w.Steps(1);
        Assert.Equal("STAGE 2", label.Label.Value);
        // A needless rebuild would give equal text, so the text alone could not reveal it; the
        // version can.
        int version = label.Label.Version;
        w.Steps(10);
        Assert.Equal(version, label.Label.Version);
        stage = 5;
        w.Steps(1);
        Assert.Equal("STAGE 5", label.Label.Value);
        Assert.Equal(5, label.Stage);
        // The label is at the top of the window and never catches taps.
        var r = label.Label.Node.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.YMax > 900f);
        // The press lands on the label's centre, and the step lets the UI process it.
        w.Input.FeedPointer(true, new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        w.Steps(1);
        Assert.False(w.Ui.IsPointerOverUi);
    }
}
