namespace Strut.Desktop.App;

/// <summary>
/// Console lines that never stop the game: a closed or full stdout or stderr throws on write,
/// and that is counted here instead of ending the run with the wrong exit code.
/// </summary>
public static class SafeConsole
{
    private static int s_failures;

    /// <summary>Console writes that failed in this process.</summary>
    public static int Failures => s_failures;

    public static bool Out(string line) => Write(Console.Out, line);
    public static bool Error(string line) => Write(Console.Error, line);

    /// <summary>Writes a line built in a buffer (no string is made of it).</summary>
    public static bool Write(TextWriter writer, System.Text.StringBuilder line)
    {
        try
        {
            writer.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref s_failures);
            return false;
        }
    }

    public static bool Write(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref s_failures);
            return false;
        }
    }
}
