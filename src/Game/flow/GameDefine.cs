// STUB: owned by spine; replaced at merge.
using Strut.Engine;

public static class GameDefine
{
    public const int INT_INVALID = -1;
    public const int EVO_LEVEL_MIN = 0;
    public const int EVO_LEVEL_MAX = 6;
    /// <summary>
    /// The lowest evo level of each EvoType, indexed by the enum's value. The borders must stay
    /// ascending, because GetConvertEvoType stops at the first one above the level.
    /// </summary>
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

/// <summary>
/// The parts count up from 0, so MAX equals their number and is not a part itself.
/// </summary>
public enum CostumeParts { Shirts = 0, Skirt = 1, Heels = 2, MAX = 3 }
public enum EvoType { First = 0, Second = 1, Third = 2, MAX = 3 }
public enum MotionType { FeelBlue = 0, Normal = 1, MAX = 2 }
public enum EffectType { None = 0, Dirty = 1, Sparkle = 2 }
public enum StageObjectType { Start = 0, Goal = 1, Money = 2, Gate = 3, Thorns = 4 }
public enum VirtualCameraType { Normal = 0, Gate = 1, GoalSuccess1 = 2, GoalSuccess2 = 3, GoalFailed = 4, MAX = 5 }

public struct StageWidth
{
    public float Left;
    public float Right;
    public float Width;

    /// <summary>
    /// Centres the range on zero: a width of 10 gives Left -5 and Right 5.
    /// </summary>
    public StageWidth(float width)
    {
        Width = width;
        Left = -0.5f * width;
        Right = 0.5f * width;
    }
}

public static class GameUtil
{
    /// <summary>
    /// Picks the last border that is not above the level: 2.9 gives First, 3 gives Second, 6 and
    /// more give Third. A negative level also gives First, since result starts at 0.
    /// </summary>
    public static EvoType GetConvertEvoType(float evoLevel)
    {
        int result = 0;
        for (int i = 0; i < GameDefine.COSTUME_EVO_BORDERS.Length; i++)
        {
            if (GameDefine.COSTUME_EVO_BORDERS[i] <= evoLevel) result = i;
            else break;
        }
        return (EvoType)result;
    }
}

public static class NodeExtensions
{
    /// <summary>
    /// Calls itself on each child, so the whole subtree gets the layer.
    /// </summary>
    public static void SetLayerRecursively(this Node node, int layer)
    {
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++) node.GetChild(i).SetLayerRecursively(layer);
    }
}
