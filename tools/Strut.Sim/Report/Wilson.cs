namespace Strut.Sim.Report;

/// <summary>The Wilson score interval of a rate: sound at rates near 0 or 1 and with few plays, where the plain one is not.</summary>
public static class Wilson
{
    /// <summary>The normal quantile of a two-sided 95 % interval.</summary>
    public const double Z95 = 1.959963984540054;

    public static (double Low, double High) Interval(int successes, int trials, double z = Z95)
    {
        if (trials <= 0) return (0.0, 1.0);
        double n = trials, p = (double)successes / trials, z2 = z * z;
        double denom = 1.0 + z2 / n;
        double centre = (p + z2 / (2.0 * n)) / denom;
        double half = z * Math.Sqrt(p * (1.0 - p) / n + z2 / (4.0 * n * n)) / denom;
        return (Math.Max(0.0, centre - half), Math.Min(1.0, centre + half));
    }

    /// <summary>
    /// Whether two rates differ beyond noise: a two-proportion z test at the 95 % level (the
    /// pooled rate's standard error); no difference can be told when either side has no plays.
    /// </summary>
    public static bool Differ(int clearsA, int playsA, int clearsB, int playsB, double z = Z95)
    {
        if (playsA <= 0 || playsB <= 0) return false;
        double pa = (double)clearsA / playsA, pb = (double)clearsB / playsB;
        double pooled = (double)(clearsA + clearsB) / (playsA + playsB);
        double se = Math.Sqrt(pooled * (1.0 - pooled) * (1.0 / playsA + 1.0 / playsB));
        if (se == 0.0) return pa != pb;
        return Math.Abs(pa - pb) / se > z;
    }
}
