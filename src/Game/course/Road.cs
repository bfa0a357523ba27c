// STUB: owned by goalroad; replaced at merge.
using System.Numerics;
using Strut.Engine;

public class Road : Component
{
    [Designer] private Node? m_leftCorner = null;
    [Designer] private Node? m_rightCorner = null;
    [Designer] private Node? m_road = null;
    [Designer] private float m_baseWidth = 10f;

    public void SetScale(Vector3 scale)
    {
        if (m_leftCorner != null) m_leftCorner.LocalScale = new Vector3(1f, 1f, scale.Z);
        if (m_rightCorner != null) m_rightCorner.LocalScale = new Vector3(1f, 1f, scale.Z);
        // The corners above stretch only along Z, while the surface also takes its width as a
        // ratio: a scale.X of 5 with m_baseWidth 10 gives 0.5. m_baseWidth must not be zero.
        if (m_road != null) m_road.LocalScale = new Vector3(scale.X / m_baseWidth, 1f, scale.Z);
    }
}
