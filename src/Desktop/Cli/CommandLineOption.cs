using Strut.Content;

namespace Strut.Desktop.Cli;

/// <summary>
/// One option of the command line: its name, the value it takes, its line in --help and what it
/// sets. The parser and --help read the same table (<see cref="CommandLine.OPTIONS"/>), so an
/// option is added in one line.
/// </summary>
/// <param name="Value">
/// How the value is written: null for a switch, "=x" style ("[=idle]") for a value that may only
/// follow an equals sign and may be left out, anything else ("N", "DIR") for a required value.
/// </param>
/// <param name="Apply">Sets the option; the value is null for a switch or a left-out optional value.</param>
/// <param name="Listed">False for an option only the benchmark uses: --help shows it, README's table does not.</param>
public sealed record CommandLineOption(string Name, string? Value, string Help, Action<LaunchOptions, string?> Apply, bool Listed = true)
{
    public bool IsSwitch => Value == null;
    public bool ValueIsOptional => Value != null && Value.StartsWith("[=", StringComparison.Ordinal);

    /// <summary>The option as --help shows it: "--stage N", "--autoplay[=idle]", "--headless".</summary>
    public string Shape => Value == null ? Name : ValueIsOptional ? Name + Value : Name + " " + Value;
}
