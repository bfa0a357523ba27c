/*
 * Checks the course editor on JSON stage tables: saving, editing, undo and redo, snapping and the
 * list of problems. Most tests start from a small table of four rows, where stage 1 has three rows
 * ending in its goal at 10 and stage 2 has only its goal. Rows are addressed by index from zero
 * over the whole table, so index 1 is the row with Id 2. Saved text is compared exactly, layout
 * and number spelling included.
 */
using System.Text;
using Strut.Content.Editor;

namespace Strut.Game.Tests.Content.Editor;

public class CourseEditorTests
{
    /// <summary>
    /// Read from beside the test binaries, so the shipped table has to be copied to the output
    /// folder.
    /// </summary>
    private static readonly string SHIPPED = Path.Combine(AppContext.BaseDirectory, "Resources", "DataTable", "StageDataTable.json");

    /// <summary>
    /// The numbers are spelled unevenly on purpose of the comparison: 0, 1.0 and 0.50 would come
    /// out differently if saving formatted every value anew.
    /// </summary>
    private const string SMALL = "{\n \"Elements\": [\n  {\n   \"Id\": 1,\n   \"StageId\": 1,\n   \"ObjectType\": 0,\n   \"Timing\": 0,\n   \"PosX\": 0.5\n  },\n  {\n   \"Id\": 2,\n   \"StageId\": 1,\n   \"ObjectType\": 2,\n   \"Timing\": 1.0,\n   \"PosX\": 0.50\n  },\n  {\n   \"Id\": 3,\n   \"StageId\": 1,\n   \"ObjectType\": 1,\n   \"Timing\": 10.0,\n   \"PosX\": 0.5\n  },\n  {\n   \"Id\": 4,\n   \"StageId\": 2,\n   \"ObjectType\": 1,\n   \"Timing\": 12.0,\n   \"PosX\": 0.5\n  }\n ]\n}\n";

    private static CourseEditor Small(int stage = 1) => new(Encoding.UTF8.GetBytes(SMALL), stage);

    private static string Saved(CourseEditor e) => Encoding.UTF8.GetString(e.Document.Save());

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryShippedStageSavesUnchangedWithoutEdits(int stage)
    {
        byte[] bytes = File.ReadAllBytes(SHIPPED);
        var e = new CourseEditor(bytes, stage);
        Assert.NotEmpty(e.StageRows());
        Assert.Equal(bytes, e.Document.Save());
        // A move undone leaves the same bytes as no edit at all.
        e.Select(new[] { e.StageRows()[3] });
        e.MoveSelection(0.5, 0.1, snap: true);
        // The bytes must differ in between, or the undo check would pass for a move that did
        // nothing.
        Assert.NotEqual(bytes, e.Document.Save());
        e.Undo();
        Assert.Equal(bytes, e.Document.Save());
    }

    [Fact]
    public void AnEditRewritesOnlyTheEditedValue()
    {
        var e = Small();
        e.Select(new[] { 1 });
        e.MoveSelection(0.3, 0, snap: true);
        // 1.0 plus 0.3 gives 1.3. The sideways move is 0, so the PosX of this row keeps its
        // spelling 0.50 even with snapping on.
        string expected = SMALL.Replace("\"Timing\": 1.0,", "\"Timing\": 1.3,");
        Assert.Equal(expected, Saved(e));
    }

    [Fact]
    public void AnAddedRowGoesBeforeTheGoalWithTheNextIdInTheFilesLayout()
    {
        var e = Small();
        // Timing 2.25 falls between 1.0 and the goal's 10.0, hence index 2, and the new row
        // becomes the selection.
        int at = e.Add(StageObjectType.Money, 2.25, 0.1297);
        Assert.Equal(2, at);
        Assert.Equal(new[] { 2 }, e.Selection);
        string text = Saved(e);
        // The text runs on into the row with Id 3, which pins the new row's place as well as its
        // layout.
        const string ROW = "  {\n   \"Id\": 5,\n   \"StageId\": 1,\n   \"ObjectType\": 2,\n   \"Timing\": 2.25,\n   \"PosX\": 0.1297\n  },\n  {\n   \"Id\": 3,";
        Assert.Contains(ROW, text);
        // What the editor writes the game's loader reads.
        var table = Strut.Engine.Json.FromJson<StageDataTable.Table>(text, Strut.Engine.Json.Tables);
        Assert.Equal(5, table.Elements.Length);
        Assert.Equal(2.25f, table.Elements[2].Timing);
    }

    /// <summary>
    /// With snapping, 1 + 1.02 = 2.02 lands on 2 and 3.333 on 3.35, both multiples of 0.05; without
    /// it 2.02 stays. A duplicate comes 0.1 after its source and takes the next free id, 5.
    /// </summary>
    public static TheoryData<string, Action<CourseEditor>, int[], string> Edits => new()
    {
        // name, edit, ids in file order after it, timings of stage 1 after it
        { "add", e => e.Add(StageObjectType.Thorns, 5, 0.5), new[] { 1, 2, 5, 3, 4 }, "0,1,5,10" },
        { "move", e => { e.Select(new[] { 1 }); e.MoveSelection(1.02, 0, snap: true); }, new[] { 1, 2, 3, 4 }, "0,2,10" },
        { "move free", e => { e.Select(new[] { 1 }); e.MoveSelection(1.02, 0, snap: false); }, new[] { 1, 2, 3, 4 }, "0,2.02,10" },
        { "delete", e => { e.Select(new[] { 1 }); e.DeleteSelection(); }, new[] { 1, 3, 4 }, "0,10" },
        { "duplicate", e => { e.Select(new[] { 1 }); e.DuplicateSelection(); }, new[] { 1, 2, 5, 3, 4 }, "0,1,1.1,10" },
        { "place", e => e.Place(1, 3.333, 0.47, snap: true), new[] { 1, 2, 3, 4 }, "0,3.35,10" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EditsUndoAndRedo(string name, Action<CourseEditor> edit, int[] ids, string timings)
    {
        var e = Small();
        edit(e);
        Assert.True(e.Document.IsEdited, name);
        Assert.Equal(ids, e.Rows.Select(r => r.GetInt(CourseEditor.ID)).ToArray());
        // The invariant culture keeps the decimal point on machines whose own culture writes a
        // comma.
        Assert.Equal(timings, string.Join(",", e.StageRows().Select(i => e.Rows[i].Get(CourseEditor.TIMING).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        string edited = Saved(e);
        Assert.True(e.Undo());
        Assert.Equal(SMALL, Saved(e));
        // Undoing back to the start clears the edited mark, not just the values.
        Assert.False(e.Document.IsEdited);
        Assert.True(e.Redo());
        Assert.Equal(edited, Saved(e));
    }

    [Fact]
    public void UndoHasNoLimitAndANewEditDropsTheRedo()
    {
        var e = Small();
        e.Select(new[] { 1 });
        for (int i = 0; i < 500; i++) e.MoveSelection(0.05, 0, snap: true);
        // 500 moves of 0.05 add 25 to the starting 1.0. The row passes the goal at 10 on the way,
        // and the move does not stop there.
        Assert.Equal(26.0, e.Rows[1].Get(CourseEditor.TIMING), 6);
        for (int i = 0; i < 250; i++) Assert.True(e.Undo());
        e.MoveSelection(0, 0.3, snap: true);
        Assert.False(e.Document.CanRedo);
        // 250 of the 500 moves are left, and the new edit makes 251. One more undo returns false
        // and changes nothing.
        for (int i = 0; i < 251; i++) Assert.True(e.Undo());
        Assert.False(e.Undo());
        Assert.Equal(SMALL, Saved(e));
    }

    [Fact]
    public void IdsAreCountedOverEveryStage()
    {
        var e = Small(stage: 2);
        e.Add(StageObjectType.Money, 3, 0.5);
        // The highest id in the whole table is 4, so the row gets 5 although stage 2 had a single
        // row. It goes in before that stage's goal.
        Assert.Equal(new[] { 1, 2, 3, 5, 4 }, e.Rows.Select(r => r.GetInt(CourseEditor.ID)).ToArray());
        Assert.Equal(2, e.Rows[3].GetInt(CourseEditor.STAGE_ID));
    }

    /// <summary>
    /// Timings go to the nearest multiple of 0.05, and a negative one is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(1.02, 1.0)]
    [InlineData(1.026, 1.05)]
    [InlineData(-3, 0)]
    public void TimingsSnapToTheGrid(double t, double snapped) => Assert.Equal(snapped, CourseSnap.Timing(t));

    /// <summary>
    /// The columns are 0.1297, 0.5 and 0.8703. 0.17 is about 0.04 from the first and is pulled onto
    /// it; 0.3333 is near none and is rounded to 0.33; 1.4 is held to 1.
    /// </summary>
    [Theory]
    [InlineData(0.17, 0.1297)]
    [InlineData(0.47, 0.5)]
    [InlineData(0.3333, 0.33)]
    [InlineData(0.9, 0.8703)]
    [InlineData(1.4, 1.0)]
    public void PlacesSnapToTheColumnsWhenNear(double x, double snapped) => Assert.Equal(snapped, CourseSnap.PosX(x));

    [Fact]
    public void ChecksNameTheRowsThatWouldGoWrong()
    {
        // Gives one row two faults: a type of 9, and a timing of 11 behind the goal at 10.
        string text = SMALL.Replace("\"ObjectType\": 2,\n   \"Timing\": 1.0", "\"ObjectType\": 9,\n   \"Timing\": 11.0");
        var e = new CourseEditor(Encoding.UTF8.GetBytes(text), 1);
        var problems = e.Problems();
        Assert.Contains(problems, p => p.Row == 1 && p.Message.Contains("has ObjectType 9"));
        // A known type clears the way to check the timing complaint on the same row.
        e.SetField(1, CourseEditor.OBJECT_TYPE, 2);
        Assert.Contains(e.Problems(), p => p.Row == 1 && p.Message.Contains("past the goal"));
        e.Select(new[] { 2 });
        e.DeleteSelection();
        // Row -1 marks a problem of the stage as a whole, with no row to point at.
        Assert.Contains(e.Problems(), p => p.Row == -1 && p.Message.Contains("no Goal row"));
        Assert.Empty(new CourseEditor(Encoding.UTF8.GetBytes(SMALL), 1).Problems());
    }
}
