/*
 * Turns a time into a value by finding the two keys around it and blending their values and
 * tangents. Both the constructor and the Keys setter sort a copy, and evaluation relies on that
 * order. With no keys the result is 0.
 */
using System.Text.Json.Serialization;

namespace Strut.Engine;

/// <summary>
/// A keyframed curve evaluated with cubic Hermite segments. Outside the keys the curve holds
/// the first or last value. Keys are kept sorted by time.
/// </summary>
public sealed class Curve
{
    public struct Key
    {
        [JsonPropertyName("time")] public float Time { get; set; }
        [JsonPropertyName("value")] public float Value { get; set; }
        [JsonPropertyName("inTangent")] public float InTangent { get; set; }
        [JsonPropertyName("outTangent")] public float OutTangent { get; set; }

        public Key(float time, float value, float inTangent = 0f, float outTangent = 0f)
        { Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent; }
    }

    private Key[] m_keys;

    public Curve() { m_keys = Array.Empty<Key>(); }

    public Curve(params Key[] keys) { m_keys = Sorted(keys); }

    /// <summary>
    /// Only assignment sorts, and the getter hands out the live array, so change key times by
    /// assigning a new array.
    /// </summary>
    [JsonPropertyName("keys")]
    public Key[] Keys { get => m_keys; set => m_keys = Sorted(value ?? Array.Empty<Key>()); }

    public int Length => m_keys.Length;

    /// <summary>Time of the last key (0 with no keys).</summary>
    public float LastKeyTime => m_keys.Length == 0 ? 0f : m_keys[^1].Time;

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal tangents at both ends make the cubic a straight line; equal times get slope 0 to
        // avoid dividing by zero.
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Key(t0, v0, slope, slope), new Key(t1, v1, slope, slope));
    }

    public float Evaluate(float time)
    {
        var keys = m_keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        // Stops within the array, because times at or past the last key have already returned.
        int i = 1;
        while (keys[i].Time < time) i++;
        ref readonly Key a = ref keys[i - 1];
        ref readonly Key b = ref keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        // At exactly b's time this still gives a's value, unless b is the last key.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value; // stepped key
        // Tangents are value per unit of time, so dt scales them to the 0..1 segment. Linear(0, 0,
        // 2, 10) at 0.5 has s = 0.25 and gives 1.40625 + 1.5625 - 0.46875 = 2.5.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static Key[] Sorted(Key[] keys)
    {
        var copy = (Key[])keys.Clone();
        Array.Sort(copy, (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
