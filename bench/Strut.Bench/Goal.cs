namespace Strut.Bench;

/// <summary>A goal a figure is held to: at most, or strictly below, a limit.</summary>
public readonly record struct Goal(string Text, Func<double, bool> Test)
{
    public static Goal AtMost(double limit) => new($"<= {limit:0.###}", v => v <= limit);
    public static Goal Below(double limit) => new($"< {limit:0.###}", v => v < limit);
    public static Goal AtLeast(double limit) => new($">= {limit:0.###}", v => v >= limit);
}
