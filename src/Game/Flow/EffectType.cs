using Strut.Engine;

/// <summary>The effect shown on the girl's model.</summary>
public enum EffectType { None = 0, Dirty = 1, Sparkle = 2 }
