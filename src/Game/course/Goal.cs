// STUB: owned by goalroad; replaced at merge.
using Strut.Engine;

public sealed class Goal : Component
{
    [Designer] private Node? m_girlStartPoint;
    public Node? GirlStartPoint => m_girlStartPoint;
}
