namespace Strut.Engine;

/// <summary>How the sideways controls steer: held for as long as she moves, or one press a column.</summary>
public enum SteerMode
{
    Hold, Step,
}
