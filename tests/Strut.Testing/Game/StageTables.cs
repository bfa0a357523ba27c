namespace Strut.Testing;

/// <summary>Stage object tables written by a test in place of the shipped one.</summary>
public static class StageTables
{
    public const string OBJECT_TABLE = "DataTable/StageDataTable";

    /// <summary>One row of stage 1; timing and place are JSON values as written (numbers or strings).</summary>
    public static string Row(int id, int type, string timing, string posX)
        => $"{{\"Id\":{id},\"StageId\":1,\"ObjectType\":{type},\"Timing\":{timing},\"PosX\":{posX}}}";

    /// <summary>Replaces the object table of the harness's copy of the content (made with copyContent).</summary>
    public static void WriteObjectTable(this GameHarness game, IEnumerable<string> rows)
        => File.WriteAllText(game.ContentFile(OBJECT_TABLE), "{\"Elements\":[" + string.Join(",", rows) + "]}");
}
