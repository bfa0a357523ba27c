/*
 * Tells subscribers of Log.Lines how grave each line is.
 */
namespace Strut.Engine;

/// <summary>
/// Info is zero, so an unset level reads as Info.
/// </summary>
public enum LogLevel { Info, Warning, Error }
