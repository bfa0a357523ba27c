/*
 * Runs the game as a child process to record a play, replays the file in a second process and
 * compares the two traces line by line. The abstract base holds the helpers, and the nested
 * classes derive from it to cover headless play, recording in a window, replaying in a window and
 * refused files. Record must succeed before a test goes on, while Replay hands back its outcome
 * unchecked because some tests expect a failure. Recordings, traces and saves lie in a temporary
 * folder that belongs to one test.
 */
using Strut.Engine;

namespace Strut.Desktop.Tests.Replay;

/// <summary>Recording a play and replaying it with the executable: the replay writes the recorded play's trace, line for line.</summary>
public abstract class ReplayProcessTests : IDisposable
{
    // 900 frames at 60 a second take 15 s; the full suite on a loaded machine has taken over 60.
    private const int WINDOW_PLAY_SECONDS = 180;

    /// <summary>
    /// xUnit makes a new instance for each test, so equal file names in different tests do not
    /// collide.
    /// </summary>
    private readonly TempDir m_dir = new("strut-replay-");

    public void Dispose() => m_dir.Dispose();

    private string In(string name) => m_dir.Combine(name);

    private StrutProcess.Outcome Record(string replay, string trace, params string[] more)
    {
        var args = new List<string> { "--record", In(replay), "--trace", In(trace), "--save-dir", In("save") };
        args.AddRange(more);
        // The extra arguments decide the route: with "--headless" no display is needed; without it
        // the test requires an X session and starts its own.
        if (more.Contains("--headless")) return Checked(StrutProcess.Run(args));
        // A window play gets a display of its own, so it may run beside other tests; it plays in
        // real time, so a loaded machine's many window tests at once slow it down a lot.
        XSession.Require();
        using var x = new XSession();
        return Checked(StrutProcess.Run(args, display: x.Display, timeoutSeconds: WINDOW_PLAY_SECONDS));
    }

    /// <summary>
    /// A failed recording stops the test here with the game's error output, instead of later as a
    /// puzzling trace difference.
    /// </summary>
    private static StrutProcess.Outcome Checked(StrutProcess.Outcome r)
    {
        Assert.True(r.ExitCode == 0, $"recording: exit {r.ExitCode}: {r.StdErr}");
        return r;
    }

    /// <summary>
    /// No save folder is passed, so a replay depends on the save held in the recording.
    /// </summary>
    private StrutProcess.Outcome Replay(string replay, string trace, params string[] more)
    {
        var args = new List<string> { "--headless", "--replay", In(replay), "--trace", In(trace) };
        args.AddRange(more);
        return StrutProcess.Run(args);
    }

    private string[] Lines(string trace) => File.ReadAllLines(In(trace));

    private static int FrameOf(string line)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("frame").GetInt32();
    }

    /// <summary>
    /// Tells whether a prefix of a recording ends between two frames: the reader throws
    /// FormatException when it ends inside one. A missing end mark alone is accepted.
    /// </summary>
    private static bool IsWholeFrames(byte[] bytes, int length)
    {
        try { ReplayFormat.Read(bytes.AsSpan(0, length)); return true; }
        catch (ReplayFormat.FormatException) { return false; }
    }

    /// <summary>Headless recordings replayed headless, whole, cut short, and from the recorded save.</summary>
    public sealed class Headless : ReplayProcessTests
    {
        [Fact]
        public void ASeededAutoplayPlayReplayedHeadlessWritesTheSameTrace()
        {
            Record("play.rpl", "recorded.jsonl", "--headless", "--frames", "2400", "--autoplay", "--seed", "7", "--stage", "2");
            var r = Replay("play.rpl", "replayed.jsonl");
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(Lines("recorded.jsonl"), Lines("replayed.jsonl"));
            // Shows that the play got as far as a result, so the equal traces cover more than the
            // opening frames.
            Assert.Contains(Lines("recorded.jsonl"), l => l.Contains("\"goal_result\""));
            Assert.DoesNotContain("cut short", r.StdErr);
        }

        [Fact]
        public void FramesOfManyLengthsReplayThroughTheStepClockToTheSameStepsAndTrace()
        {
            // Frames that run no step, several steps, and a hitch that drops time.
            Record("times.rpl", "recorded.jsonl", "--headless", "--frames", "1500", "--autoplay", "--seed", "4", "--frame-time", "4.1667,100,6.94,16.667,250,6.94");
            var records = ReplayFormat.Read(In("times.rpl")).Frames;
            // These checks on the recording prove that the chosen frame times produced the cases
            // in question; without them the test could pass on ordinary frames.
            Assert.Contains(records, f => f.Kind == ReplayFrame.RecordKind.IdleFrame);
            Assert.Contains(records, f => f.Kind == ReplayFrame.RecordKind.NextStep);
            // A NextStep record is a further step within the same frame, so it is left out when
            // frames are counted.
            Assert.Equal(1500, records.Count(f => f.Kind != ReplayFrame.RecordKind.NextStep));
            Assert.Contains(Lines("recorded.jsonl"), l => l.Contains("\"frame_time_dropped\""));

            var r = Replay("times.rpl", "replayed.jsonl");
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(Lines("recorded.jsonl"), Lines("replayed.jsonl"));
            Assert.DoesNotContain("out of step", r.StdErr);
        }

        [Fact]
        public void ARecordingCutBetweenTwoFramesPlaysToItsLastFrameAndSaysWhereItEnded()
        {
            Record("play.rpl", "recorded.jsonl", "--headless", "--frames", "1200", "--autoplay");
            var bytes = File.ReadAllBytes(In("play.rpl"));
            // Without the end mark (6 bytes) and the last 200 frames, as a crash would leave it.
            int keep = ReplayFormat.Read(bytes).Frames.Count - 200;
            // Drops the end mark, then one byte at a time until 200 frames are gone. Each length
            // tried must end between frames, since Read throws inside one, so the loop relies on
            // the last frames being one byte long.
            int length = bytes.Length - 6;
            while (ReplayFormat.Read(bytes.AsSpan(0, length)).Frames.Count > keep) length--;
            File.WriteAllBytes(In("cut.rpl"), bytes[..length]);
            int frames = ReplayFormat.Read(In("cut.rpl")).Frames.Count;

            var r = Replay("cut.rpl", "replayed.jsonl");
            Assert.Equal(0, r.ExitCode);
            Assert.Contains($"ends at frame {frames}", r.StdErr);
            // The full recording's trace, limited to the frames that are left, is what the cut
            // replay must write.
            var expected = Lines("recorded.jsonl").Where(l => FrameOf(l) <= frames).ToArray();
            Assert.Equal(expected, Lines("replayed.jsonl"));
        }

        [Fact]
        public void AReplayStartsFromTheRecordedSaveAndLeavesThePlayersSaveAlone()
        {
            Directory.CreateDirectory(In("save"));
            string save = Path.Combine(In("save"), "savedata.json");
            // The play starts with 3 clears and saves 4. By the time of the replay the file has
            // moved on, so a matching trace needs the starting 3 from the recording itself.
            File.WriteAllText(save, "{\"clearCount\":3}");
            Record("last.rpl", "recorded.jsonl", "--headless", "--frames", "2700", "--autoplay", "--stage", "5");
            Assert.Contains(Lines("recorded.jsonl"), l => l.Contains("\"save_written\"") && l.Contains("\"clearCount\":4"));
            string after = File.ReadAllText(save);

            var r = Replay("last.rpl", "replayed.jsonl");
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(Lines("recorded.jsonl"), Lines("replayed.jsonl"));
            // The replay goes through the same clear, yet the file must stay exactly as the
            // recording left it.
            Assert.Equal(after, File.ReadAllText(save));
        }
    }

    /// <summary>A play recorded in a window, with the real frame times it had.</summary>
    public sealed class WindowRecording : ReplayProcessTests
    {
        [SkippableFact]
        public void AWindowPlayWithRealFrameTimesReplayedHeadlessWritesTheSameTrace()
        {
            Record("window.rpl", "recorded.jsonl", "--frames", "900", "--autoplay");
            var recording = ReplayFormat.Read(In("window.rpl"));
            Assert.True(recording.Finished);
            // Real frame times differ slightly from one another; a fixed time step would make this
            // no different from a headless recording.
            Assert.True(recording.Frames.Select(f => f.Dt).Distinct().Count() > 10, "the window's frame times did not vary");

            var r = Replay("window.rpl", "replayed.jsonl");
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(Lines("recorded.jsonl"), Lines("replayed.jsonl"));
            Assert.Contains(Lines("recorded.jsonl"), l => l.Contains("\"money_picked\""));
        }
    }

    /// <summary>A recording replayed in a window.</summary>
    public sealed class WindowReplay : ReplayProcessTests
    {
        [SkippableFact]
        public void AReplayInAWindowWritesTheRecordedTrace()
        {
            Record("play.rpl", "recorded.jsonl", "--headless", "--frames", "700", "--autoplay", "--seed", "3");
            XSession.Require();
            using var x = new XSession();
            // Started directly, because the Replay helper would add "--headless".
            var r = StrutProcess.Run(new[] { "--replay", In("play.rpl"), "--trace", In("window.jsonl") }, display: x.Display, timeoutSeconds: WINDOW_PLAY_SECONDS);
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(Lines("recorded.jsonl"), Lines("window.jsonl"));
        }
    }

    /// <summary>Files that are no recording this game wrote, refused in one line.</summary>
    public sealed class Refusal : ReplayProcessTests
    {
        [Fact]
        public void GarbageAFileCutInsideAFrameAndChangedDataAreRefusedInOneLineWithExitOne()
        {
            // The game data is copied so that a table can be changed below without touching the
            // files other tests use.
            var data = In("data");
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources"), "*.json", SearchOption.AllDirectories))
            {
                string target = Path.Combine(data, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "Resources"), file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            Record("play.rpl", "recorded.jsonl", "--headless", "--frames", "300", "--autoplay", "--data", data);
            var bytes = File.ReadAllBytes(In("play.rpl"));

            // Each byte is mixed with a value from its position, which gives the same garbage on
            // every run: byte 0 stays as it is, byte 1 is combined with 37.
            File.WriteAllBytes(In("garbage.rpl"), bytes.Select((b, i) => (byte)(b ^ (i * 37))).ToArray());
            // The last frame record longer than one byte, cut after its first byte.
            int cut = -1, next = bytes.Length - 6;
            // Walks back from the end mark, with next holding the closest frame boundary found so
            // far. If 93 is a boundary and 90 is the one before it, that record has three bytes
            // and the cut is at 91, after its first byte. One-byte records are passed over, as
            // they cannot be cut inside.
            for (int n = next - 1; n > 0 && cut < 0; n--)
            {
                if (!IsWholeFrames(bytes, n)) continue;
                if (next - n >= 2) cut = n + 1;
                next = n;
            }
            Assert.True(cut > 0);
            File.WriteAllBytes(In("midframe.rpl"), bytes[..cut]);

            string table = Path.Combine(data, "DataTable", "StageDataTable.json");
            // The change comes after the recording, so play.rpl is itself intact and only
            // disagrees with the data it is played on. If the replaced text were absent, the
            // replay would run and the test would fail.
            File.WriteAllText(table, File.ReadAllText(table).Replace("\"PosX\": 0.5", "\"PosX\": 0.45"));

            foreach (var (file, why) in new[]
            {
                ("garbage.rpl", "is not a replay"),
                ("midframe.rpl", "is cut inside frame"),
                ("play.rpl", "another DataTable/StageDataTable.json"),
            })
            {
                // All three files run against the changed table. The first two must still be
                // refused for their own damage, so the file's form has to be checked before its
                // data.
                var r = Replay(file, file + ".jsonl", "--data", data);
                Assert.Equal(1, r.ExitCode);
                Assert.Single(r.ErrorLines);
                Assert.Contains(why, r.StdErr);
            }
        }

        [Theory]
        [InlineData("{\"seed\":1}")]
        [InlineData("{\"version\":\"v\",\"data\":null,\"persistent\":{}}")]
        [InlineData("{\"version\":\"v\",\"data\":{},\"persistent\":null}")]
        [InlineData("{\"version\":\"v\",\"data\":{},\"persistent\":{\"savedata.json\":null}}")]
        [InlineData("{\"version\":\"v\",\"stage\":0,\"data\":{},\"persistent\":{}}")]
        [InlineData("{\"version\":\"v\",\"safeArea\":[1,2],\"data\":{},\"persistent\":{}}")]
        [InlineData("{\"version\":7}")]
        [InlineData("[1,2,3]")]
        public void AHeaderNoRecordingWritesIsRefusedInOneLine(string header)
        {
            string path = In("odd.rpl");
            // The writer takes the header text as it is and the file is finished normally, which
            // leaves the header as the cause of the refusal.
            using (var w = new ReplayWriter(path, header)) w.Finish();
            var r = Replay("odd.rpl", "odd.jsonl");
            Assert.Equal(1, r.ExitCode);
            Assert.Single(r.ErrorLines);
            Assert.Contains("bad header", r.StdErr);
        }
    }
}
