/*
 * Checks how WindowSettings is saved to and loaded from settings.json, and how a stored size and
 * position are fitted to the monitors. xunit makes one instance per test case, so a case starts
 * with its own empty temporary folder, puts a file, folder, link or pipe at PathOf and calls Load
 * or Save on it. Load reports on two levels: its out parameter tells why the whole file was
 * unusable, while Warnings lists single members that were refused and leaves the rest in force.
 * Save answers with a bool and logs its failure, so the failing cases subscribe to a Log and count
 * the lines.
 */
using Strut.Desktop.App;
using Strut.Engine;

namespace Strut.Desktop.Tests.App;

/// <summary>settings.json: read back what was written, defaults and one line for a bad file, never half-written.</summary>
public class WindowSettingsTests : IDisposable
{
    private readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("strut-settings-");
    /// <summary>
    /// Nothing exists at this path until a test puts it there, which is what lets
    /// NoFileGivesTheDefaultsWithoutAWord call Load straight away.
    /// </summary>
    private string PathOf => Path.Combine(m_dir.FullName, WindowSettings.FILE_NAME);

    public void Dispose() => m_dir.Delete(true);

    [Fact]
    public void WhatIsSavedIsReadBack()
    {
        // The values differ from the defaults (540, 960, 10, false, false, no position), so a
        // member lost on the way to disk or back would make SameAs fail.
        var s = new WindowSettings { Width = 720, Height = 1280, X = 40, Y = 60, Fullscreen = true, Muted = true, Volume = 3 };
        Assert.True(s.Save(PathOf, SystemFilePort.Instance, new Log()));
        var back = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.True(back.SameAs(s));
        Assert.Equal(new[] { WindowSettings.FILE_NAME }, m_dir.GetFiles().Select(f => f.Name)); // no temporary file left
    }

    [Fact]
    public void ThePlayersSettingsAreSavedBesideTheWindowsAndReadBack()
    {
        var s = new WindowSettings { Volume = 4 };
        // The out value is dropped here: if the key were refused, the search for "steerLeft" in
        // the saved text would fail below.
        s.Game.TrySetKeys(GameAction.SteerLeft, new[] { Key.J }, out _);
        s.Game.GameSpeed = 50;
        s.Game.ReducedMotion = true;
        Assert.True(s.Save(PathOf, SystemFilePort.Instance, new Log()));
        string text = File.ReadAllText(PathOf);
        // Looks at the raw text as well as the read-back, because a name misspelt the same way in
        // Save and Load would still survive the round trip.
        Assert.Contains("\"steerLeft\": [\"J\"]", text);
        var back = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.Empty(back.Warnings);
        Assert.True(back.SameAs(s));
    }

    [Fact]
    public void EachBadMemberOfThePlayersSettingsIsOneLineAndTheRestIsKept()
    {
        // Two members are bad, the speed 7 and the key name "Nope", and two are good. That gives
        // exactly two warnings, with volume 3 and uiScale 150 kept.
        File.WriteAllText(PathOf, "{\"volume\": 3, \"gameSpeed\": 7, \"uiScale\": 150, \"keys\": {\"pause\": [\"Nope\"]}}");
        var s = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.Equal(2, s.Warnings.Count);
        Assert.All(s.Warnings, w => Assert.StartsWith("settings: ", w));
        // The refused gameSpeed of 7 reads as 100, not as the nearest accepted speed.
        Assert.Equal((3, 150, 100), (s.Volume, s.Game.UiScale, s.Game.GameSpeed));
        // A binding whose only key name is unknown gets its default keys back, so the action is
        // not left without a key.
        Assert.Equal(new[] { Key.Escape, Key.P }, s.Game.KeysOf(GameAction.Pause).ToArray());
    }

    [Fact]
    public void AKeyWrittenTwiceIsOneLineAndTheLastValueIsTaken()
    {
        // The file is still valid for use, so this is a warning and not a problem: of 3 and 7 the
        // later 7 counts, and "mute" between them does not matter.
        File.WriteAllText(PathOf, "{\"volume\": 3, \"mute\": false, \"volume\": 7}");
        var s = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.Contains("the key \"volume\" is written twice", Assert.Single(s.Warnings));
        Assert.Equal(7, s.Volume);
    }

    [Fact]
    public void NoFileGivesTheDefaultsWithoutAWord()
    {
        var s = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.True(s.SameAs(new WindowSettings()));
        // Pins the default numbers themselves. The comparison with a new WindowSettings would
        // still hold if the defaults were changed by mistake.
        Assert.Equal((540, 960, 10, false, false), (s.Width, s.Height, s.Volume, s.Muted, s.Fullscreen));
    }

    /// <summary>
    /// The second value is a fragment of the expected reason. Whitespace alone counts as empty, and
    /// a well-formed array is refused separately from broken JSON because only an object can hold
    /// the members.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   \n", "empty")]
    [InlineData("{\"width\": 7", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("\u0000\u0001garbage", "not text")]
    public void ABadFileGivesTheDefaultsAndOneLineSayingWhy(string text, string why)
    {
        File.WriteAllText(PathOf, text);
        var s = WindowSettings.Load(PathOf, out var problem);
        Assert.True(s.SameAs(new WindowSettings()));
        Assert.NotNull(problem);
        Assert.Contains(why, problem);
        Assert.Contains(PathOf, problem);
        // The message must fit one log line, even when the file's own text contains a line break,
        // as the second case does.
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void AFolderInTheFilesPlaceGivesTheDefaultsAndOneLine()
    {
        Directory.CreateDirectory(PathOf);
        var s = WindowSettings.Load(PathOf, out var problem);
        Assert.True(s.SameAs(new WindowSettings()));
        Assert.Contains("folder", problem);
    }

    [Fact]
    public void ValuesOutOfRangeFallBackOneByOne()
    {
        // Bad and good members are mixed to show that they are judged singly: width 5 becomes 540
        // while height 1000 stays, and the text "yes" is no boolean, so mute stays false.
        File.WriteAllText(PathOf, "{\"width\": 5, \"height\": 1000, \"x\": 10, \"volume\": 11, \"mute\": \"yes\", \"fullscreen\": true}");
        var s = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.Equal(540, s.Width);
        Assert.Equal(1000, s.Height);
        Assert.Null(s.X); // x without y is no position
        // Volume 11 becomes 10, which is also the default, so this line does not tell clamping
        // from falling back.
        Assert.Equal(10, s.Volume);
        Assert.False(s.Muted);
        Assert.True(s.Fullscreen);
    }

    /// <summary>Writes half the bytes and then fails, as a full disk or a crash would.</summary>
    private sealed class HalfWritePort : IFilePort
    {
        public void CreateDirectory(string path) => SystemFilePort.Instance.CreateDirectory(path);
        public Stream OpenWrite(string path) => SystemFilePort.Instance.OpenWrite(path);
        public void Write(Stream stream, ReadOnlySpan<byte> bytes)
        {
            // Some bytes really reach the stream before the failure, so a Save that wrote straight
            // into settings.json would leave a damaged file for the test to find.
            stream.Write(bytes[..(bytes.Length / 2)]);
            throw new IOException("disk full");
        }
        public void FlushToDisk(Stream stream) => SystemFilePort.Instance.FlushToDisk(stream);
        public void Replace(string source, string destination) => SystemFilePort.Instance.Replace(source, destination);
    }

    [Fact]
    public void AFailedWriteKeepsTheStoredFileWholeAndLogsOneError()
    {
        // The stored volume 4 and the attempted 9 differ from each other and from the default 10,
        // so the value read back shows which of the three survived.
        var old = new WindowSettings { Volume = 4 };
        Assert.True(old.Save(PathOf, SystemFilePort.Instance, new Log()));
        var log = new Log();
        var lines = new List<string>();
        // Subscribed after the first Save, which had a Log of its own, so only lines from the
        // failing Save are counted.
        log.Lines.Subscribe((level, message) => lines.Add($"{level}: {message}"));
        Assert.False(new WindowSettings { Volume = 9 }.Save(PathOf, new HalfWritePort(), log));
        Assert.Single(lines);
        Assert.StartsWith("Error", lines[0]);
        var back = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.Equal(4, back.Volume);
        Assert.Equal(new[] { WindowSettings.FILE_NAME }, m_dir.GetFiles().Select(f => f.Name)); // no temporary file left
    }

    /// <summary>
    /// Opening a pipe with no writer blocks, and /dev/zero never reaches an end. Load therefore has
    /// to refuse by the kind of file before it reads any content.
    /// </summary>
    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("/dev/zero", "is a link")]
    public void APipeOrADeviceInTheFilesPlaceGivesTheDefaultsAndOneLineWithoutHanging(string kind, string why)
    {
        if (kind == "fifo") SpecialFiles.MakeFifo(PathOf);
        else SpecialFiles.LinkTo(PathOf, kind);
        WindowSettings s = null!;
        string? problem = null;
        // The time limit turns a hanging Load into a failed test. The results leave the lambda
        // through the two captured locals, which is why they are declared first.
        SpecialFiles.WithinSeconds(10, () => s = WindowSettings.Load(PathOf, out problem), "reading settings.json");
        Assert.True(s.SameAs(new WindowSettings()));
        Assert.Contains(why, problem);
        Assert.Contains(PathOf, problem);
    }

    [Fact]
    public void ALinkInTheFilesPlaceIsRefusedAndWhatItPointsAtIsLeftAlone()
    {
        string outside = Path.Combine(m_dir.FullName, "outside.txt");
        // Writing through the link would replace this text, so finding it unchanged proves that
        // Save did not follow the link.
        File.WriteAllText(outside, "keep me");
        File.CreateSymbolicLink(PathOf, outside);
        var log = new Log();
        var lines = new List<string>();
        log.Lines.Subscribe((level, message) => lines.Add($"{level}: {message}"));
        Assert.False(new WindowSettings { Volume = 2 }.Save(PathOf, SystemFilePort.Instance, log));
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Single(lines);
        Assert.Contains("link", lines[0]);
    }

    [Fact]
    public void ALinkInTheFilesPlaceIsNotReadEvenWhenItLeadsToGoodSettings()
    {
        string outside = Path.Combine(m_dir.FullName, "outside.json");
        // The target holds valid settings that differ from the defaults, so getting defaults back
        // can only mean that the link was refused, not that its content was bad.
        Assert.True(new WindowSettings { Volume = 3, Width = 700 }.Save(outside, SystemFilePort.Instance, new Log()));
        File.CreateSymbolicLink(PathOf, outside);

        var s = WindowSettings.Load(PathOf, out var problem);

        Assert.True(s.SameAs(new WindowSettings()));
        Assert.Contains("link", problem);
        Assert.Contains(PathOf, problem);
    }

    /// <summary>
    /// Two monitors side by side, given as left, top, width and height: the second starts at x
    /// 1280, where the first one ends.
    /// </summary>
    private static readonly WindowSettings.Area SCREEN = new(0, 0, 1280, 1024);
    private static readonly WindowSettings.Area RIGHT_SCREEN = new(1280, 0, 1920, 1080);

    /// <summary>
    /// A position is kept, moved or dropped, and the size is cut first. For 540x960 at 1000,500 the
    /// furthest corner that shows the whole window is 1280-540=740 and 1024-960=64. At x 1270 only
    /// 10 pixels would show, so the position becomes null.
    /// </summary>
    [Theory]
    // On the screen: kept as it is.
    [InlineData(540, 960, 40, 30, false, 540, 960, 40, 30)]
    // Off every monitor, either way: the position is dropped, the system places the window.
    [InlineData(540, 960, 16000, 16000, false, 540, 960, null, null)]
    [InlineData(540, 960, -16000, -16000, false, 540, 960, null, null)]
    // Only a sliver on the screen (less than a corner to grab): dropped too.
    [InlineData(540, 960, 1270, 10, false, 540, 960, null, null)]
    // Bigger than the screen: cut to it.
    [InlineData(16384, 16384, null, null, false, 1280, 1024, null, null)]
    [InlineData(16384, 16384, 100, 100, false, 1280, 1024, 0, 0)]
    // Half past the edge: moved in so the whole window shows.
    [InlineData(540, 960, 1000, 500, false, 540, 960, 740, 64)]
    // On the second monitor: fitted to that one.
    [InlineData(3000, 3000, 1500, 20, true, 1920, 1080, 1280, 0)]
    [InlineData(540, 960, 2000, 50, true, 540, 960, 2000, 50)]
    public void SizeAndPositionAreFittedToTheMonitors(int w, int h, int? x, int? y, bool two, int fw, int fh, int? fx, int? fy)
    {
        var s = new WindowSettings { Width = w, Height = h, X = x, Y = y, Volume = 4 };
        s.FitTo(two ? new[] { SCREEN, RIGHT_SCREEN } : new[] { SCREEN });
        Assert.Equal((fw, fh, fx, fy), (s.Width, s.Height, s.X, s.Y));
        // Fitting may touch the size and position only.
        Assert.Equal(4, s.Volume);
    }

    [Fact]
    public void WithNoMonitorKnownNothingChanges()
    {
        // Too large and far off any usual screen, so a fit against some assumed monitor would show
        // up as a changed number.
        var s = new WindowSettings { Width = 16384, Height = 16384, X = 16000, Y = 16000 };
        s.FitTo(Array.Empty<WindowSettings.Area>());
        Assert.Equal((16384, 16384, (int?)16000, (int?)16000), (s.Width, s.Height, s.X, s.Y));
    }
}
