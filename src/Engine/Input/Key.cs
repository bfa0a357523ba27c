namespace Strut.Engine;

/// <summary>The keys the game reads. Values are bit positions of <see cref="InputSnapshot.KeysDown"/> (keep below 64).</summary>
public enum Key
{
    None, Escape, Space, Enter, Left, Right, Up, Down, R, D, F1, F2,
    A, W, S, P, M, Minus, Equal, F11, LeftAlt, RightAlt,
}
