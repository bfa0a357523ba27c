/*
 * Checks how the data folder is chosen from a given path, an environment variable, the XDG data
 * home and the home folder, in that order. The tests pass their own variable lookup to
 * DataFolder.Resolve, so the process environment is neither read for these names nor changed.
 * Files is checked separately for making relative paths absolute.
 */
using Strut.Engine;

namespace Strut.Engine.Tests.IO;

/// <summary>The data folder is always absolute, or there is none and one line says why.</summary>
public class DataFolderTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-home-");

    public void Dispose() => m_dir.Dispose();


    private string? Resolve(string? given, string? dataDir, string? xdg, string? home, out string? problem)
    {
        // A name not in this table looks up as null, just like an unset variable.
        var env = new Dictionary<string, string?> { ["STRUT_DATA_DIR"] = dataDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        return DataFolder.Resolve(given, name => env.GetValueOrDefault(name), out problem);
    }

    /// <summary>
    /// Attribute arguments must be constants, but the temporary home's path is known only at run
    /// time; the cases name a kind of home and HomeOf turns it into a path.
    /// </summary>
    public enum Home { Real, Missing, Relative, Unset }

    private string? HomeOf(Home home) => home switch
    {
        Home.Real => m_dir.Path,
        Home.Missing => Path.Combine(m_dir.Path, "gone"),
        Home.Relative => "relative/home",
        _ => null,
    };

    [Theory]
    // XDG data home wins when absolute; a relative one is ignored.
    [InlineData("/xdg/data", Home.Real, "/xdg/data/strut")]
    [InlineData("/xdg/data", Home.Missing, "/xdg/data/strut")]
    [InlineData("xdg/relative", Home.Real, "HOME/.local/share/strut")]
    [InlineData("", Home.Real, "HOME/.local/share/strut")]
    [InlineData(null, Home.Real, "HOME/.local/share/strut")]
    // No usable home and no absolute XDG data home: no folder at all.
    [InlineData(null, Home.Missing, null)]
    [InlineData(null, Home.Relative, null)]
    [InlineData(null, Home.Unset, null)]
    [InlineData("xdg/relative", Home.Missing, null)]
    public void TheDefaultFolderIsAbsoluteOrRefused(string? xdg, Home home, string? expected)
    {
        // The expected paths are Linux ones; elsewhere the case returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        var folder = Resolve(null, null, xdg, HomeOf(home), out var problem);
        if (expected == null)
        {
            Assert.Null(folder);
            Assert.Contains("--save-dir", problem);
            Assert.Contains("STRUT_DATA_DIR", problem);
            Assert.DoesNotContain('\n', problem!);
        }
        else
        {
            // HOME in the expected text is a marker for the temporary home, as in
            // HOME/.local/share/strut.
            Assert.Equal(expected.Replace("HOME", m_dir.Path), folder);
            Assert.Null(problem);
        }
    }

    [Theory]
    [InlineData("given", null)]
    [InlineData(null, "fromenv")]
    [InlineData("given", "fromenv")]
    public void AGivenFolderOrTheVariableWorksWithoutAHomeAndIsMadeAbsolute(string? given, string? dataDir)
    {
        var folder = Resolve(given, dataDir, null, null, out var problem);
        Assert.Null(problem);
        Assert.True(Path.IsPathFullyQualified(folder!));
        // With both set, the given folder wins: "given" and "fromenv" resolve to "given" under the
        // current directory.
        Assert.Equal(Path.GetFullPath(given ?? dataDir!), folder);
    }

    [Fact]
    public void FilesKeepTheDataFolderAbsolute()
    {
        var files = new Files("relative/data");
        Assert.True(Path.IsPathFullyQualified(files.PersistentDataPath));
        // The setter must make paths absolute as the constructor does, or a later change of
        // directory would move the data.
        files.PersistentDataPath = "other";
        Assert.Equal(Path.GetFullPath("other"), files.PersistentDataPath);
    }
}
