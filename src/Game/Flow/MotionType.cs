using Strut.Engine;

/// <summary>The girl's motion set for the current grades.</summary>
public enum MotionType { FeelBlue = 0, Normal = 1, MAX = 2 }
