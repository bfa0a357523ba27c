using Strut.Engine;

/// <summary>What one money is worth and the shapes of its pickup pulse and drop flight.</summary>
public sealed class MoneyParam
{
    [Designer] internal float m_gaugeValue = 0.5f;
    [Designer] internal Curve? m_getAnimationCurve;
    [Designer] internal Curve? m_dropBoundCurve;
    [Designer] internal float m_dropAngle = 45f;
    [Designer] internal float m_dropDistance = 5f;
    [Designer] internal float m_dropDuration = 0.5f;
    [Designer] internal bool m_isDropNotNear;
    [Designer] internal float m_dropNotNearRatio = 0.2f;

    /// <summary>Evolution level one money adds at a gate.</summary>
    public float GaugeValue => m_gaugeValue;
    /// <summary>Scale factor of the pickup pulse over seconds.</summary>
    public Curve? GetAnimationCurve => m_getAnimationCurve;
    /// <summary>World height of a dropped money over normalised flight time.</summary>
    public Curve? DropBoundCurve => m_dropBoundCurve;
    /// <summary>Largest deviation of a drop from +z, in degrees.</summary>
    public float DropAngle => m_dropAngle;
    public float DropDistance => m_dropDistance;
    public float DropDuration => m_dropDuration;
    public bool IsDropNotNear => m_isDropNotNear;
    /// <summary>Half-width of the band around the previous drop angle that is avoided, as a fraction of the drop angle.</summary>
    public float DropNotNearRatio => m_dropNotNearRatio;
}
