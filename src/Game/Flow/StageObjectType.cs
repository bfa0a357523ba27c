using Strut.Engine;

/// <summary>Kind of a row of the stage object table.</summary>
public enum StageObjectType { Start = 0, Goal = 1, Money = 2, Gate = 3, Thorns = 4 }
