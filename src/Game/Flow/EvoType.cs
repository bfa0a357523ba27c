using Strut.Engine;

/// <summary>The grade a costume part has reached.</summary>
public enum EvoType { First = 0, Second = 1, Third = 2, MAX = 3 }
