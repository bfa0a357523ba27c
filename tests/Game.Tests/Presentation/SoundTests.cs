/*
 * Checks sound lookup in SEList by key and by index, and playback through the shared SoundSE
 * instance. List makes a fresh table per call around the same static clips, so tests can compare
 * clips by reference. SoundWorld registers a scene that creates a SoundSE with a given table, and
 * loads it.
 */
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public class SoundTests
{
    private static AudioClip Clip(string name) => new(name, new short[10], 22050);

    private static readonly AudioClip A = Clip("a"), B = Clip("b"), C = Clip("c");

    /// <summary>
    /// The repeated key shows that the first entry wins, and the entry without a clip is found but
    /// yields null.
    /// </summary>
    private static SEList List() => new(new[]
    {
        new SEList.Data("Hit", A),
        new SEList.Data("Hit", B),
        new SEList.Data("NoClip", null),
        new SEList.Data("Other", C),
    });

    [Theory]
    [InlineData("Hit", "a")]
    [InlineData("Other", "c")]
    [InlineData("hit", null)]
    [InlineData("Missing", null)]
    [InlineData("NoClip", null)]
    [InlineData("", null)]
    public void ClipByKeyIsTheFirstExactMatch(string key, string? expected)
    {
        Assert.Equal(expected, List().GetAudioClip(key)?.Name);
    }

    /// <summary>
    /// Index 2 is in range but has no clip; 4 is one past the end.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(3, "c")]
    [InlineData(2, null)]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void ClipByIndexIsBounded(int index, string? expected)
    {
        Assert.Equal(expected, List().GetAudioClip(index)?.Name);
    }

    [Fact]
    public void MissingOrEmptyTableFindsNothing()
    {
        var none = new SEList();
        Assert.Equal(0, none.Length);
        Assert.Null(none.GetAudioClip("Hit"));
        Assert.Null(none.GetAudioClip(0));
        Assert.Null(new SEList(Array.Empty<SEList.Data>()).GetAudioClip(0));
    }

    [Fact]
    public void TryGetLeavesTheReferenceAloneOnFailure()
    {
        var list = List();
        // Starts as a clip that neither failing lookup names, so an overwrite, even with null,
        // would show.
        AudioClip? clip = C;
        Assert.False(list.TryGetAudioClip(ref clip, "Missing"));
        Assert.Same(C, clip);
        Assert.False(list.TryGetAudioClip(ref clip, 2));
        Assert.Same(C, clip);
        Assert.True(list.TryGetAudioClip(ref clip, "Hit"));
        Assert.Same(A, clip);
        Assert.True(list.TryGetAudioClip(ref clip, 1));
        Assert.Same(B, clip);
    }

    private static World SoundWorld(SEList list)
    {
        var w = new World();
        w.Scenes.Register("S", world => world.CreateNode("SoundSE").AddComponent<SoundSE>().SetSEList(list));
        w.Scenes.LoadScene("S");
        w.Steps(1);
        return w;
    }

    [Fact]
    public void EffectsInOneFrameOverlapAndAreTracedByKey()
    {
        var w = SoundWorld(List());
        w.Trace.Capture();
        var played = new List<string>();
        w.Audio.Played.Subscribe(c => played.Add(c.Name));
        // No step is taken between the calls, so they share a frame. The unknown key and the null
        // clip neither play nor leave a trace line: four calls, two sounds, two lines.
        SoundSE.Instance!.Play("Hit");
        SoundSE.Instance!.Play("Other");
        SoundSE.Instance!.Play("Missing");
        SoundSE.Instance!.Play((AudioClip?)null);
        Assert.Equal(new[] { "a", "c" }, played);
        Assert.Equal(2, w.Trace.Captured!.Count);
        Assert.Contains("\"event\":\"sound\",\"key\":\"Hit\"", w.Trace.Captured[0]);
    }

    [Fact]
    public void ReloadingTheSceneKeepsOnePlayer()
    {
        var w = SoundWorld(List());
        var first = SoundSE.Instance!;
        // The scene's builder adds another SoundSE on reload; the first one must stay the instance
        // and the newcomer must go.
        w.Scenes.LoadScene("S");
        w.Steps(2);
        Assert.Same(first, SoundSE.Instance);
        var all = new List<SoundSE>();
        // Inactive nodes are included, so a duplicate that was merely switched off would be
        // counted too.
        w.FindAll(all, includeInactive: true);
        Assert.Single(all);
    }

    [Fact]
    public void NoInstanceBeforeOneExists()
    {
        // Instance is static, so a player made by another test must not show up in this empty
        // world.
        var w = new World();
        w.Steps(1);
        Assert.Null(SoundSE.Instance);
    }
}
