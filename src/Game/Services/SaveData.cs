/// <summary>
/// What the game keeps on the device: how often the last stage of the progression has been
/// cleared. Its one public field is the save file's one member, by name.
/// </summary>
public sealed class SaveData
{
    public int clearCount;

    /// <summary>One more clear; the count stops at the largest int instead of wrapping to a negative (unloadable) one.</summary>
    public void AddClearCount() => clearCount = Add(clearCount, 1);

    /// <summary>a + b for counts of 0 or more, saturating at the largest int.</summary>
    public static int Add(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < 0 ? 0 : (int)sum;
    }
}
