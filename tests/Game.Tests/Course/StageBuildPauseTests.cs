using System.Runtime;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Course;

/// <summary>The collector held off over every frame of a course built behind the fade.</summary>
[Collection(StageBuildPauseTests.SERIAL)]
public class StageBuildPauseTests
{
    public const string SERIAL = "stage build pause";

    /// <summary>Alone: a pause holds the whole process's collector off.</summary>
    [CollectionDefinition(SERIAL, DisableParallelization = true)]
    public sealed class Serial { }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABuildSpreadOverFramesHoldsCollectionsOffUntilItsLastShareOrUntilItIsGivenUp(bool givenUp)
    {
        var w = NewWorld();
        var stage = NewStage(w);
        // Enough light test money for a pause worth its start.
        var rows = Enumerable.Range(0, 20_000).Select(i => Row(StageObjectType.Money, 1f + i * 0.01f, (i % 7) / 6f)).ToList();
        Assert.False(stage.BeginCreate(null, rows, 4000));
        try
        {
            for (int frame = 0; frame < 3; frame++)
            {
                Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
                w.Step(GameTime.FIXED_DELTA);
                Assert.False(stage.ContinueCreate());
            }
            if (givenUp) stage.AbandonCreate();
            else
                for (int frame = 0; stage.IsCreating; frame++)
                {
                    Assert.True(frame < 1000, "the build never ended");
                    w.Step(GameTime.FIXED_DELTA);
                    stage.ContinueCreate();
                }
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally { stage.AbandonCreate(); }
    }
}
