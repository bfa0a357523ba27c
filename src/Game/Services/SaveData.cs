/// <summary>
/// What the game keeps on the device: how often the last stage of the progression has been
/// cleared. Its one public field is the save file's one member, by name.
/// </summary>
public sealed class SaveData
{
    public int clearCount;

    public void AddClearCount() => clearCount++;
}
