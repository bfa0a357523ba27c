using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Content;

/// <summary>The throwaway play a window runs while it opens: it gets as far as the first course and leaves nothing behind.</summary>
public sealed class ContentWarmupTests
{
    [Fact]
    public void TheWarmPlayReachesTheFirstCourseBuildWithoutErrors()
    {
        var world = ContentWarmup.WarmPlay();
        var stage = world.FindFirst<Stage>();
        Assert.NotNull(stage);
        Assert.True(stage!.BuildCount > 0, "the throwaway play stopped before the first course was built");
        Assert.InRange(world.Time.FrameCount, 1, ContentWarmup.WARM_PLAY_STEPS);
        Assert.True(world.Log.ErrorCount == 0, "errors in the throwaway play: " + world.Log.LastError);
        Assert.Equal(0, world.Log.WarningCount);
    }

    [Fact]
    public void TheWarmPlayWritesNothingToAnyFolder()
    {
        string temp = Path.GetTempPath();
        var before = Directory.GetFileSystemEntries(temp, "strut-warm-*").ToHashSet();
        var world = ContentWarmup.WarmPlay();
        Assert.False(Directory.Exists(world.Files.PersistentDataPath), $"\"{world.Files.PersistentDataPath}\" was made");
        var after = Directory.GetFileSystemEntries(temp, "strut-warm-*").Where(e => !before.Contains(e)).ToList();
        Assert.Empty(after);
        // Everything it would keep went through its own in-memory port, never the real file system's.
        Assert.NotSame(SystemFilePort.Instance, world.Files.Port);
    }
}
