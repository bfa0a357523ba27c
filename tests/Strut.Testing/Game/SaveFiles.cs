namespace Strut.Testing;

/// <summary>The names of the files the game keeps in its persistent data folder.</summary>
public static class SaveFiles
{
    public const string SAVE = "savedata.json";
    public const string ANALYTICS = "analytics.jsonl";

    extension(TempDir folder)
    {
        public string SaveFile => folder.Combine(SAVE);
        public string AnalyticsFile => folder.Combine(ANALYTICS);
    }
}
