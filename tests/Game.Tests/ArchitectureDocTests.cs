/*
 * Pulls every path-like string out of the architecture page and looks each up under the checkout
 * root, as a folder or a file.
 */
using System.Text.RegularExpressions;

namespace Strut.Game.Tests;

/// <summary>The newcomer's page stays true: every folder and file it names is there.</summary>
public class ArchitectureDocTests
{
    [Fact]
    public void EveryPathTheArchitecturePageNamesExists()
    {
        string root = Checkout.Root;
        string page = File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md"));
        // The last character can't be a dot or slash, so "src/Engine." yields "src/Engine";
        // placeholders with angle brackets are matched whole, then dropped.
        var named = Regex.Matches(page, @"\b(?:src|tests|bench|docs)/[A-Za-z0-9_./<>]*[A-Za-z0-9_>]")
            .Select(m => m.Value)
            .Where(p => !p.Contains('<'))
            .Distinct()
            .ToList();
        Assert.True(named.Count > 20, $"only {named.Count} paths found: the pattern no longer reads the page");
        var missing = named.Where(p => !Directory.Exists(Path.Combine(root, p)) && !File.Exists(Path.Combine(root, p))).ToList();
        Assert.True(missing.Count == 0, "named but not there: " + string.Join(", ", missing));
    }
}
