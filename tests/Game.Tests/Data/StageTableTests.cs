/*
 * Checks the two stage tables, StageParamTable (clear levels by stage) and StageDataTable (objects
 * placed in a stage), from loading a JSON file to answering queries. Most tests write their own
 * files to a temporary folder through TableWorld, step the world until the loads finish, then
 * query the tables through their static Instance. A table needs two steps to load: after the first
 * it has started, after the second it answers. Faulty files must leave their table incomplete with
 * one error in the log, while the other table still loads.
 */
using Strut.Engine;

namespace Strut.Game.Tests.Data;

public class StageTableTests
{
    /// <summary>
    /// Four rows but only three different stages: stage 2 appears twice to show which row wins, and
    /// stage 3 lacks its clear levels and has a member the table does not know.
    /// </summary>
    private const string PARAMS = """
        {"Elements":[
          {"StageId":1,"ShirtsClearLevel":6,"SkirtClearLevel":6,"HeelsClearLevel":0},
          {"StageId":2,"ShirtsClearLevel":3,"SkirtClearLevel":6,"HeelsClearLevel":3},
          {"StageId":2,"ShirtsClearLevel":9,"SkirtClearLevel":9,"HeelsClearLevel":9},
          {"StageId":3,"Unknown":"ignored"}
        ]}
        """;

    /// <summary>
    /// Id 4 appears twice, in different stages, and Id 5 is absent. The other oddities are an
    /// ObjectType out of range (9), rows without PosX and an unknown member; tests below rely on
    /// each of them, so edit with care.
    /// </summary>
    private const string OBJECTS = """
        {"Elements":[
          {"Id":1,"StageId":1,"ObjectType":0,"Timing":0},
          {"Id":2,"StageId":1,"ObjectType":2,"Timing":1.5,"PosX":0.25},
          {"Id":3,"StageId":2,"ObjectType":3,"Timing":2},
          {"Id":4,"StageId":1,"ObjectType":9,"Timing":3,"PosX":1},
          {"Id":4,"StageId":2,"ObjectType":4,"Timing":4,"PosX":0.5},
          {"Id":6,"StageId":2,"ObjectType":1,"Timing":5,"Extra":true}
        ]}
        """;

    /// <summary>A world whose tables come from a temporary folder; each holder is created at a given frame.</summary>
    private static (World w, TempDir dir) TableWorld(string? paramsText, string? objectsText, int paramsFrame = 0, int objectsFrame = 0)
    {
        // A null text leaves its file unwritten, which is how the missing-file case is made. The
        // caller owns the folder and must dispose it.
        var dir = new TempDir();
        if (paramsText != null) dir.Write("DataTable/StageParamTable.json", paramsText);
        if (objectsText != null) dir.Write("DataTable/StageDataTable.json", objectsText);
        var w = TestWorlds.WithScene(world =>
        {
            if (paramsFrame == 0) world.CreateNode("P").AddComponent<StageParamTable>();
            if (objectsFrame == 0) world.CreateNode("O").AddComponent<StageDataTable>();
        });
        w.Files.ContentRoot = dir.Path; // nothing of the shipped content leaks in
        // With both frames at 0 no step is taken, so the caller sees the load from its very
        // beginning. With a frame of 5, the holder is added after the fifth step.
        for (int f = 1; f <= Math.Max(paramsFrame, objectsFrame); f++)
        {
            w.Step(TestWorlds.DT);
            if (f == paramsFrame) w.CreateNode("P").AddComponent<StageParamTable>();
            if (f == objectsFrame) w.CreateNode("O").AddComponent<StageDataTable>();
        }
        return (w, dir);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    public void TablesLoadIndependentlyInEitherOrder(int paramsFrame, int objectsFrame)
    {
        var (w, dir) = TableWorld(PARAMS, OBJECTS, paramsFrame, objectsFrame);
        using (dir)
        {
            var loadedAt = new Dictionary<string, int>();
            for (int i = 0; i < 20; i++)
            {
                w.Step(TestWorlds.DT);
                // TryAdd keeps the first frame at which a table is seen complete. A table that
                // finished while TableWorld was still stepping is noted at this loop's first
                // frame, which is still before the late one finishes.
                if (StageParamTable.Instance!.IsLoadComplete) loadedAt.TryAdd("params", w.Time.FrameCount);
                if (StageDataTable.Instance!.IsLoadComplete) loadedAt.TryAdd("objects", w.Time.FrameCount);
            }
            Assert.Equal(2, loadedAt.Count);
            // Only the order is compared. Frames (5, 0) give sign 1, so the parameters must finish
            // later; (0, 5) gives -1; (0, 0) gives 0, so both must finish on the same frame.
            Assert.Equal(Math.Sign(paramsFrame - objectsFrame), Math.Sign(loadedAt["params"] - loadedAt["objects"]));
            // GetMaxStage counts rows: it is 4 here although the highest StageId is 3, because the
            // second row for stage 2 counts too.
            Assert.Equal(4, StageParamTable.Instance!.GetMaxStage());
            Assert.Equal(3, StageDataTable.Instance!.GetDataListFromStageId(2)!.Count);
        }
    }

    [Fact]
    public void QueriesBeforeTheLoadReturnNothingAndLogNothing()
    {
        var (w, dir) = TableWorld(PARAMS, OBJECTS);
        using (dir)
        {
            var log = w.CaptureLog();
            w.Steps(1); // started, not yet done
            var p = StageParamTable.Instance!;
            var o = StageDataTable.Instance!;
            Assert.False(p.IsLoadComplete);
            Assert.Null(p.GetData(1));
            // -1 means not loaded yet, which callers can tell from the 0 of a loaded but empty
            // table.
            Assert.Equal(-1, p.GetMaxStage());
            Assert.Null(o.GetDataListFromStageId(1));
            Assert.Null(o.GetData(1));
            Assert.Empty(log);
            w.Steps(1);
            Assert.True(p.IsLoadComplete);
            Assert.True(o.IsLoadComplete);
        }
    }

    [Fact]
    public void FirstRowWinsAndMissingMembersReadAsZero()
    {
        var (w, dir) = TableWorld(PARAMS, OBJECTS);
        using (dir)
        {
            w.Steps(3);
            var p = StageParamTable.Instance!;
            // The first row for stage 2 has 3, 6, 3; the later row of nines must not replace it.
            Assert.Equal(3, p.GetData(2)!.ShirtsClearLevel);
            Assert.Equal(3, p.GetData(2)!.HeelsClearLevel);
            var three = p.GetData(3)!;
            Assert.Equal((0, 0, 0), (three.ShirtsClearLevel, three.SkirtClearLevel, three.HeelsClearLevel));
            Assert.Null(p.GetData(99));

            var o = StageDataTable.Instance!;
            // GetData looks by Id across all stages, so Id 4 finds the stage 1 row that comes
            // first in the file, and Id 5 finds nothing.
            Assert.Equal(1, o.GetData(4)!.StageId);
            Assert.Equal(0f, o.GetData(3)!.PosX);
            Assert.Equal(0f, o.GetData(1)!.PosX);
            Assert.Equal(1.5f, o.GetData(2)!.Timing);
            Assert.Null(o.GetData(5));
        }
    }

    [Fact]
    public void PerStageQueryRefillsOneListInFileOrder()
    {
        var (w, dir) = TableWorld(PARAMS, OBJECTS);
        using (dir)
        {
            w.Steps(3);
            var o = StageDataTable.Instance!;
            // The query hands out one shared list and refills it on each call. A result is
            // therefore good only until the next query; a caller that needs it longer must copy
            // it.
            var first = o.GetDataListFromStageId(1)!;
            Assert.Equal(new[] { 1, 2, 4 }, first.Select(r => r.Id));
            Assert.Equal(9, first[2].ObjectType); // out-of-range kinds are still returned
            var second = o.GetDataListFromStageId(2)!;
            Assert.Same(first, second);
            Assert.Equal(new[] { 3, 4, 6 }, first.Select(r => r.Id));
            // A list grown from empty by adding would have a capacity of 4, 8 or 16, so 15 shows a
            // size that was set up front and that the refill did not change.
            Assert.Equal(15, first.Capacity);
            // An unknown stage gives an empty list, not null, once the table is loaded. It is the
            // same shared list, so this call also empties what first and second point to.
            Assert.Empty(o.GetDataListFromStageId(42)!);
            Assert.Same(first, o.GetDataListFromStageId(42));
        }
    }

    [Fact]
    public void EmptyTableLoadsWithZeroStages()
    {
        var (w, dir) = TableWorld("""{"Elements":[]}""", """{"Elements":[]}""");
        using (dir)
        {
            w.Steps(3);
            Assert.Equal(0, StageParamTable.Instance!.GetMaxStage());
            Assert.Empty(StageDataTable.Instance!.GetDataListFromStageId(1)!);
        }
    }

    [Fact]
    public void IntMembersWrittenWithAZeroFractionAreWholeNumbers()
    {
        // Forms such as 6.0, 6e0 and 1.00 have no real fraction and must be read into int members
        // without an error.
        var (w, dir) = TableWorld(
            """{"Elements":[{"StageId":1.0,"ShirtsClearLevel":6.0,"SkirtClearLevel":6e0,"HeelsClearLevel":0.0}]}""",
            """{"Elements":[{"Id":7.0,"StageId":1.00,"ObjectType":1.0,"Timing":5},{"Id":8,"StageId":1,"ObjectType":2e0,"Timing":1.5,"PosX":0.5}]}""");
        using (dir)
        {
            var log = w.CaptureLog();
            w.Steps(3);
            Assert.DoesNotContain(log, l => l.StartsWith("Error:"));
            Assert.Equal(6, StageParamTable.Instance!.GetData(1)!.ShirtsClearLevel);
            var rows = StageDataTable.Instance!.GetDataListFromStageId(1)!;
            Assert.Equal(new[] { 7, 8 }, rows.Select(r => r.Id));
            Assert.Equal(new[] { 1, 2 }, rows.Select(r => r.ObjectType));
        }
    }

    [Fact]
    public void NullRowsAreNotStages()
    {
        // Seven entries, two of them null, give a stage count of 5. The lookup for stage 5 also
        // has to pass over both nulls without failing.
        var (w, dir) = TableWorld(
            """{"Elements":[null,{"StageId":1},{"StageId":2},null,{"StageId":3},{"StageId":4},{"StageId":5}]}""", OBJECTS);
        using (dir)
        {
            w.Steps(3);
            Assert.Equal(5, StageParamTable.Instance!.GetMaxStage());
            Assert.Equal(5, StageParamTable.Instance.GetData(5)!.StageId);
        }
    }

    /// <summary>
    /// Each case holds a label, the file text (null for no file) and a piece of the expected error.
    /// Rows in messages count from 1 while the path counts from 0, so row 2 is $.Elements[1].
    /// Member names are case-sensitive, so "elements" counts as missing. 2.5 has a real fraction,
    /// and 3e10 is whole but above the int limit of 2147483647.
    /// </summary>
    public static TheoryData<string, string?, string> BadTables => new()
    {
        { "missing", null, "was not found" },
        { "not JSON", "{ this is not json", "is not valid table JSON" },
        { "wrong root", "[1, 2, 3]", "is not valid table JSON" },
        { "wrong member type", """{"Elements":[{"StageId":"one"}]}""", "is not valid table JSON" },
        { "null elements", """{"Elements":null}""", "has no \"Elements\" array" },
        { "no elements member", """{"Rows":[{"Id":1,"StageId":1,"ObjectType":1,"Timing":5}]}""", "has no \"Elements\" array" },
        { "elements in the wrong case", """{"elements":[{"Id":1,"StageId":1,"ObjectType":1,"Timing":5}]}""", "has no \"Elements\" array" },
        { "a real fraction in an int member", """{"Elements":[{"Id":1,"StageId":1,"ObjectType":1,"Timing":5},{"Id":2,"StageId":1,"ObjectType":2.5,"Timing":1}]}""", "2.5 is not a whole number (row 2, $.Elements[1].ObjectType)" },
        { "an int member beyond int32", """{"Elements":[{"Id":3e10,"StageId":1,"ObjectType":1,"Timing":5}]}""", "3e10 is not a whole number (row 1, $.Elements[0].Id)" },
        { "empty file", "", "is empty" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void BadObjectTableIsLoggedNamingTheFileAndNeverCompletes(string _, string? text, string fault)
    {
        var (w, dir) = TableWorld(PARAMS, text);
        using (dir)
        {
            var log = w.CaptureLog();
            // A good table is complete after two steps, so ten rule out a load that is merely late
            // and would also show an error logged again and again.
            w.Steps(10);
            Assert.False(StageDataTable.Instance!.IsLoadComplete);
            Assert.True(StageParamTable.Instance!.IsLoadComplete);
            var error = Assert.Single(log, l => l.StartsWith("Error:"));
            Assert.Contains("StageDataTable", error);
            Assert.Contains(fault, error);
        }
    }

    [Fact]
    public void BinaryTableIsReportedAsNotText()
    {
        // TableWorld only takes text, so this world is put together by hand to write raw bytes.
        // Here the parameter table is the faulty one and the object table must still load.
        var dir = new TempDir();
        using (dir)
        {
            dir.Write("DataTable/StageDataTable.json", OBJECTS);
            dir.WriteBytes("DataTable/StageParamTable.json", new byte[] { 0x7b, 0x00, 0xff, 0xfe });
            var w = TestWorlds.WithScene(world =>
            {
                world.CreateNode("P").AddComponent<StageParamTable>();
                world.CreateNode("O").AddComponent<StageDataTable>();
            });
            w.Files.ContentRoot = dir.Path;
            var log = w.CaptureLog();
            w.Steps(5);
            Assert.False(StageParamTable.Instance!.IsLoadComplete);
            Assert.True(StageDataTable.Instance!.IsLoadComplete);
            var error = Assert.Single(log, l => l.StartsWith("Error:"));
            Assert.Contains("StageParamTable.json", error);
            Assert.Contains("is not text", error);
        }
    }

    [Fact]
    public void ShippedTablesLoadAndHoldAFirstStageWithAGoal()
    {
        // ContentRoot is left alone, so the tables come from the shipped content. The checks ask
        // only for a first stage with a goal and a gate, so that stages can be added or changed
        // without breaking the test.
        var w = TestWorlds.WithScene(world =>
        {
            world.CreateNode("P").AddComponent<StageParamTable>();
            world.CreateNode("O").AddComponent<StageDataTable>();
        });
        var log = w.CaptureLog();
        w.Steps(3);
        Assert.DoesNotContain(log, l => l.StartsWith("Error:"));
        Assert.True(StageParamTable.Instance!.GetMaxStage() >= 1);
        Assert.NotNull(StageParamTable.Instance!.GetData(1));
        var rows = StageDataTable.Instance!.GetDataListFromStageId(1)!;
        Assert.Contains(rows, r => r.ObjectType == (int)StageObjectType.Goal);
        Assert.Contains(rows, r => r.ObjectType == (int)StageObjectType.Gate);
    }

    [Fact]
    public void RowsOfAnUnknownObjectTypeAreNamedByTheirRowAndTheRestAreNot()
    {
        // FindRowProblems is static and works on a plain array, so no world or file is needed.
        var rows = new StageDataTable.Data?[]
        {
            new() { Id = 1, StageId = 1, ObjectType = 0 },
            new() { Id = 7, StageId = 1, ObjectType = 99 },
            null,
            new() { Id = 9, StageId = 2, ObjectType = 4 },
            new() { Id = 11, StageId = 2, ObjectType = -1 },
        };
        var problems = StageDataTable.FindRowProblems(rows);
        // Row is the index from 0, while the message counts from 1: index 1 is called row 2. The
        // null entry is no problem in itself but keeps its place in the count, so Id 11 is
        // reported at index 4.
        Assert.Equal(new[] { 1, 4 }, problems.Select(p => p.Row));
        Assert.Equal("row 2 (Id 7, stage 1) has ObjectType 99, not one of 0 to 4; it places nothing", problems[0].Message);
        Assert.Contains("ObjectType -1", problems[1].Message);
    }
}
