namespace Strut.Testing;

/// <summary>The source checkout the tests were built from: the folder holding Strut.slnx.</summary>
public static class Checkout
{
    public const string SOLUTION_FILE = "Strut.slnx";

    /// <summary>The checkout's folder, searched up from the test assembly; null outside a checkout.</summary>
    public static string? Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, SOLUTION_FILE))) dir = dir.Parent;
        return dir?.FullName;
    }

    /// <summary>The checkout's folder; fails the test when the tests run outside one.</summary>
    public static string Root => Find() ?? throw new InvalidOperationException($"no {SOLUTION_FILE} above {AppContext.BaseDirectory}");
}
