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

/// <summary>The three costume parts that gates raise.</summary>
public enum CostumeParts { Shirts = 0, Skirt = 1, Heels = 2, MAX = 3 }

/// <summary>The grade a costume part has reached.</summary>
public enum EvoType { First = 0, Second = 1, Third = 2, MAX = 3 }

/// <summary>The girl's motion set for the current grades.</summary>
public enum MotionType { FeelBlue = 0, Normal = 1, MAX = 2 }

/// <summary>The effect shown on the girl's model.</summary>
public enum EffectType { None = 0, Dirty = 1, Sparkle = 2 }

/// <summary>Kind of a row of the stage object table.</summary>
public enum StageObjectType { Start = 0, Goal = 1, Money = 2, Gate = 3, Thorns = 4 }

/// <summary>The camera views; also the index of each view's virtual camera.</summary>
public enum VirtualCameraType { Normal = 0, Gate = 1, GoalSuccess1 = 2, GoalSuccess2 = 3, GoalFailed = 4, MAX = 5 }

/// <summary>A state function of a table-driven state machine: returns the next state (None: stay).</summary>
public delegate TState UPDATE_FUNC<TState>() where TState : struct, Enum;

/// <summary>The course's width, centred on x = 0 in the course's local space.</summary>
public struct StageWidth
{
    public float Left;
    public float Right;
    public float Width;

    public StageWidth(float width)
    {
        Width = width;
        Left = -0.5f * width;
        Right = 0.5f * width;
    }

    public override readonly string ToString() => $"StageWidth({Left}, {Right}, {Width})";
}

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

public static class NodeExtensions
{
    /// <summary>Puts a node and all its descendants on a layer, depth first.</summary>
    public static void SetLayerRecursively(this Node node, int layer)
    {
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++) node.GetChild(i).SetLayerRecursively(layer);
    }
}
