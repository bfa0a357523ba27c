using System.Numerics;

namespace Strut.Content.Characters;

/// <summary>
/// A character pose: a lift of the "Hips" node and Euler angles (degrees) for each pivot.
/// Pivots hang their limb along -y, so on a limb -x swings it forward and on the spine or
/// head +x leans forward; on "ArmL" -z raises the arm outwards, on "ArmR" +z. Poses blend
/// channel by channel, which keeps cross-fades smooth for the ranges characters use.
/// </summary>
public struct Pose
{
    public const int PIVOT_COUNT = 7;
    public static readonly string[] PIVOT_NAMES = { "Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR" };

    public Vector3 HipsOffset;
    public Vector3 Hips, Spine, Head, ArmL, ArmR, LegL, LegR;

    public readonly Vector3 Angles(int pivot) => pivot switch
    {
        0 => Hips, 1 => Spine, 2 => Head, 3 => ArmL, 4 => ArmR, 5 => LegL, _ => LegR,
    };

    /// <summary>Adds w times p to this pose.</summary>
    public void Add(in Pose p, float w)
    {
        HipsOffset += p.HipsOffset * w;
        Hips += p.Hips * w; Spine += p.Spine * w; Head += p.Head * w;
        ArmL += p.ArmL * w; ArmR += p.ArmR * w; LegL += p.LegL * w; LegR += p.LegR * w;
    }

    public static Pose Lerp(in Pose a, in Pose b, float t)
    {
        var r = new Pose();
        r.Add(a, 1f - t);
        r.Add(b, t);
        return r;
    }

    /// <summary>Largest angle difference of any channel (degrees), for smoothness checks.</summary>
    public static float MaxAngleDelta(in Pose a, in Pose b)
    {
        float m = 0f;
        for (int i = 0; i < PIVOT_COUNT; i++)
        {
            var d = Vector3.Abs(a.Angles(i) - b.Angles(i));
            m = MathF.Max(m, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
        }
        return m;
    }
}
