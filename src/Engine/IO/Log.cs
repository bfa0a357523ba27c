namespace Strut.Engine;

/// <summary>
/// The log: information, warning and error lines to one sink. Hosts subscribe to write them to
/// the console, a file or the trace; tests subscribe to capture them.
/// </summary>
public sealed class Log
{
    public readonly CallbackList<LogLevel, string> Lines = new();

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    /// <summary>The last error line (null before the first).</summary>
    public string? LastError { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) { WarningCount++; Write(LogLevel.Warning, message); }
    public void Error(string message) { ErrorCount++; LastError = message; Write(LogLevel.Error, message); }

    /// <summary>Takes the last error off display (its cause was put right); the count stays.</summary>
    public void DismissLastError() => LastError = null;

    private string? m_wordsFor, m_words;

    /// <summary>The last error as the screen shows it: the words given for it by <see cref="ShowAs"/>, else the line itself.</summary>
    public string? ShownError => LastError != null && ReferenceEquals(m_wordsFor, LastError) ? m_words : LastError;

    /// <summary>Shows the last error on the screen in these words (a parser's own words stay in the log line); a later error replaces them.</summary>
    public void ShowAs(string words)
    {
        m_wordsFor = LastError;
        m_words = words;
    }

    /// <summary>Logs an exception caught at the frame boundary as one error line.</summary>
    public void Exception(Exception e, object? where)
        => Error(where == null ? $"{e.GetType().Name}: {e.Message}" : $"{where}: {e.GetType().Name}: {e.Message}");

    private void Write(LogLevel level, string message) => Lines.Invoke(level, message);
}
