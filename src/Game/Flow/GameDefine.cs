using Strut.Engine;

/// <summary>Game-wide constants: evolution levels, grade borders, layer names and sound keys.</summary>
public static class GameDefine
{
    public const int INT_INVALID = -1;
    public const int EVO_LEVEL_MIN = 0;
    public const int EVO_LEVEL_MAX = 6;

    /// <summary>Lowest evolution level of each grade, indexed by <see cref="EvoType"/>.</summary>
    public static readonly int[] COSTUME_EVO_BORDERS = { 0, 3, 6 };

    public static readonly string LAYER_PLAYER = "Player";
    public static readonly string LAYER_MONEY = "Money";

    public static readonly string SE_GET_MONEY = "GetMoney";
    public static readonly string SE_HIT_GATE = "HitGate";
    public static readonly string SE_CHANGE_COSTUME = "ChangeCostume";
    public static readonly string SE_CLEAR = "Clear";
    public static readonly string SE_MISS = "Miss";
    public static readonly string SE_MALE_FAILED_RUN = "MaleFailedRun";
}
