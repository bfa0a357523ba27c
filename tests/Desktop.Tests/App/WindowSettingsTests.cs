using Strut.Desktop.App;
using Strut.Engine;

namespace Strut.Desktop.Tests.App;

/// <summary>settings.json: read back what was written, defaults and one line for a bad file, never half-written.</summary>
public class WindowSettingsTests : IDisposable
{
    private readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("strut-settings-");
    private string PathOf => Path.Combine(m_dir.FullName, WindowSettings.FILE_NAME);

    public void Dispose() => m_dir.Delete(true);

    [Fact]
    public void WhatIsSavedIsReadBack()
    {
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
        s.Game.TrySetKeys(GameAction.SteerLeft, new[] { Key.J }, out _);
        s.Game.GameSpeed = 50;
        s.Game.ReducedMotion = true;
        Assert.True(s.Save(PathOf, SystemFilePort.Instance, new Log()));
        string text = File.ReadAllText(PathOf);
        Assert.Contains("\"steerLeft\": [\"J\"]", text);
        var back = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.Empty(back.Warnings);
        Assert.True(back.SameAs(s));
    }

    [Fact]
    public void EachBadMemberOfThePlayersSettingsIsOneLineAndTheRestIsKept()
    {
        File.WriteAllText(PathOf, "{\"volume\": 3, \"gameSpeed\": 7, \"uiScale\": 150, \"keys\": {\"pause\": [\"Nope\"]}}");
        var s = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.Equal(2, s.Warnings.Count);
        Assert.All(s.Warnings, w => Assert.StartsWith("settings: ", w));
        Assert.Equal((3, 150, 100), (s.Volume, s.Game.UiScale, s.Game.GameSpeed));
        Assert.Equal(new[] { Key.Escape, Key.P }, s.Game.KeysOf(GameAction.Pause).ToArray());
    }

    [Fact]
    public void NoFileGivesTheDefaultsWithoutAWord()
    {
        var s = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.True(s.SameAs(new WindowSettings()));
        Assert.Equal((540, 960, 10, false, false), (s.Width, s.Height, s.Volume, s.Muted, s.Fullscreen));
    }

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
        File.WriteAllText(PathOf, "{\"width\": 5, \"height\": 1000, \"x\": 10, \"volume\": 11, \"mute\": \"yes\", \"fullscreen\": true}");
        var s = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.Equal(540, s.Width);
        Assert.Equal(1000, s.Height);
        Assert.Null(s.X); // x without y is no position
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
            stream.Write(bytes[..(bytes.Length / 2)]);
            throw new IOException("disk full");
        }
        public void FlushToDisk(Stream stream) => SystemFilePort.Instance.FlushToDisk(stream);
        public void Replace(string source, string destination) => SystemFilePort.Instance.Replace(source, destination);
    }

    [Fact]
    public void AFailedWriteKeepsTheStoredFileWholeAndLogsOneError()
    {
        var old = new WindowSettings { Volume = 4 };
        Assert.True(old.Save(PathOf, SystemFilePort.Instance, new Log()));
        var log = new Log();
        var lines = new List<string>();
        log.Lines.Subscribe((level, message) => lines.Add($"{level}: {message}"));
        Assert.False(new WindowSettings { Volume = 9 }.Save(PathOf, new HalfWritePort(), log));
        Assert.Single(lines);
        Assert.StartsWith("Error", lines[0]);
        var back = WindowSettings.Load(PathOf, out var problem);
        Assert.Null(problem);
        Assert.Equal(4, back.Volume);
        Assert.Equal(new[] { WindowSettings.FILE_NAME }, m_dir.GetFiles().Select(f => f.Name)); // no temporary file left
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void APipeOrADeviceInTheFilesPlaceGivesTheDefaultsAndOneLineWithoutHanging(string kind)
    {
        if (kind == "fifo") SpecialFiles.MakeFifo(PathOf);
        else SpecialFiles.LinkTo(PathOf, kind);
        WindowSettings s = null!;
        string? problem = null;
        SpecialFiles.WithinSeconds(10, () => s = WindowSettings.Load(PathOf, out problem), "reading settings.json");
        Assert.True(s.SameAs(new WindowSettings()));
        Assert.Contains("not a regular file", problem);
        Assert.Contains(PathOf, problem);
    }

    [Fact]
    public void ALinkInTheFilesPlaceIsRefusedAndWhatItPointsAtIsLeftAlone()
    {
        string outside = Path.Combine(m_dir.FullName, "outside.txt");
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
}
