namespace Strut.Content.Editor;

/// <summary>
/// What would go wrong in play with a stage's rows, found while editing so a mistake shows on the
/// map at its row before it is saved: no goal, numbers that are not finite, object types the
/// builder places nothing for, and rows past the goal (she never reaches them).
/// </summary>
public static class CourseCheck
{
    /// <summary>One problem: the row's index in the table (-1 for the stage as a whole) and what is wrong.</summary>
    public readonly record struct Problem(int Row, string Message);

    public static List<Problem> Find(IReadOnlyList<TableRow> rows, int stageId)
    {
        var problems = new List<Problem>();
        int goal = -1;
        double goalTiming = double.NegativeInfinity;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.GetInt(CourseEditor.STAGE_ID) != stageId) continue;
            double t = r.Get(CourseEditor.TIMING), x = r.Get(CourseEditor.POS_X);
            int type = r.GetInt(CourseEditor.OBJECT_TYPE);
            if (!double.IsFinite(t)) problems.Add(new Problem(i, $"row {Id(r)}: Timing is not a finite number"));
            if (!double.IsFinite(x)) problems.Add(new Problem(i, $"row {Id(r)}: PosX is not a finite number"));
            if (type == (int)StageObjectType.Goal && double.IsFinite(t)) { goal = i; goalTiming = t; }
        }
        // Object types the builder knows nothing of: the table loader's own check.
        var asLoaded = new StageDataTable.Data?[rows.Count];
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].GetInt(CourseEditor.STAGE_ID) == stageId)
                asLoaded[i] = new StageDataTable.Data { Id = rows[i].GetInt(CourseEditor.ID), StageId = stageId, ObjectType = rows[i].GetInt(CourseEditor.OBJECT_TYPE) };
        foreach (var p in StageDataTable.FindRowProblems(asLoaded)) problems.Add(new Problem(p.Row, p.Message));
        if (goal < 0)
        {
            problems.Add(new Problem(-1, $"stage {stageId} has no Goal row: the run never ends"));
            return problems;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.GetInt(CourseEditor.STAGE_ID) != stageId || i == goal) continue;
            int type = r.GetInt(CourseEditor.OBJECT_TYPE);
            if (type is (int)StageObjectType.Money or (int)StageObjectType.Gate or (int)StageObjectType.Thorns && r.Get(CourseEditor.TIMING) > goalTiming)
                problems.Add(new Problem(i, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"row {Id(r)}: Timing {r.Get(CourseEditor.TIMING):0.###} lies past the goal ({goalTiming:0.###}): she never reaches it")));
        }
        return problems;
    }

    private static string Id(TableRow r) => r.GetInt(CourseEditor.ID).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
