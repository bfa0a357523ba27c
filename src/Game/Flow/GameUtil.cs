using Strut.Engine;

public static class GameUtil
{
    /// <summary>
    /// The highest grade whose border the level has reached, walking the borders from the first
    /// and stopping at the first one above the level (so NaN and negative levels give First).
    /// </summary>
    public static EvoType GetConvertEvoType(float evoLevel)
    {
        int result = 0;
        var borders = GameDefine.COSTUME_EVO_BORDERS;
        for (int i = 0; i < borders.Length; i++)
        {
            if ((float)borders[i] <= evoLevel) result = i;
            else break;
        }
        return (EvoType)result;
    }
}
