using Strut.Engine;

/// <summary>The three costume parts that gates raise.</summary>
public enum CostumeParts { Shirts = 0, Skirt = 1, Heels = 2, MAX = 3 }
