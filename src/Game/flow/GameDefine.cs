// STUB: owned by spine; replaced at merge.
/// <summary>The game-wide constants.</summary>
public static class GameDefine
{
    public const int EVO_LEVEL_MAX = 6;
}

/// <summary>The three costume parts that gates raise.</summary>
public enum CostumeParts
{
    Shirts = 0,
    Skirt = 1,
    Heels = 2,
    MAX = 3,
}
