using System.Numerics;
using Raylib_cs;

namespace Strut.Desktop.Editor;

/// <summary>What the map shows besides the rows: cursor, hovered row, box being drawn, rows with problems, overlays.</summary>
public sealed class MapState
{
    public double CursorTiming;
    public double CursorPosX = 0.5;
    /// <summary>Index of the row under the mouse, or -1.</summary>
    public int Hover = -1;
    public Rectangle? Box;
    public readonly HashSet<int> ProblemRows = new();
    /// <summary>The steering bot's path as (x in course units, timing) points, or null when hidden.</summary>
    public IReadOnlyList<Vector2>? BotLine;
    public FailureMapOverlay? FailureMap;
}
