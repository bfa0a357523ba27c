namespace Strut.Content.Editor;

/// <summary>
/// Where a dragged row lands: timings on a 0.05 s grid, and places across the road pulled onto the
/// three columns the shipped stages use (the gate centres) when they come near one. Holding Alt in
/// the editor places freely.
/// </summary>
public static class CourseSnap
{
    public const decimal TIMING_STEP = 0.05m;
    /// <summary>PosX of the left, middle and right gate centres.</summary>
    public static readonly double[] COLUMNS = { 0.1297, 0.5, 0.8703 };
    /// <summary>How near a column a place must come to be pulled onto it.</summary>
    public const double COLUMN_PULL = 0.06;

    /// <summary>The nearest timing on the grid, never below 0, held exact in decimal so it is written as "1.05" and not "1.0500001".</summary>
    public static double Timing(double t)
    {
        if (!double.IsFinite(t)) return t;
        decimal d = Math.Round((decimal)Math.Clamp(t, 0, 1e6) / TIMING_STEP, MidpointRounding.AwayFromZero) * TIMING_STEP;
        return (double)d;
    }

    /// <summary>A place across the road: onto a column when near one, else to the hundredth; kept within 0..1.</summary>
    public static double PosX(double x)
    {
        if (!double.IsFinite(x)) return x;
        x = Math.Clamp(x, 0, 1);
        foreach (double c in COLUMNS)
            if (Math.Abs(x - c) <= COLUMN_PULL) return c;
        return (double)Math.Round((decimal)x, 2, MidpointRounding.AwayFromZero);
    }
}
