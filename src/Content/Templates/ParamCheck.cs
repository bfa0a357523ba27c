using System.Globalization;
using System.Reflection;
using Strut.Engine;

namespace Strut.Content.Templates;

/// <summary>
/// Values of a parameter file that parse but cannot be played: a speed that is not a finite
/// number or is beyond <see cref="SPEED_MAX"/> in size sends the girl off the course in one step,
/// and a forward speed not above 0 never reaches the goal. Each such member gets its value on
/// construction back, with one line naming it.
/// </summary>
public static class ParamCheck
{
    public const float SPEED_MAX = 1e6f;
    /// <summary>The one speed that must be above 0: she runs forward by herself.</summary>
    public const string FORWARD_SPEED = "m_frontMoveSpeed";

    /// <summary>Puts back every bad speed of target (designer float fields named "...Speed"); the lines that say so.</summary>
    public static List<string> PutBackBadSpeeds(object target)
    {
        var lines = new List<string>();
        object? fresh = null;
        for (var t = target.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType != typeof(float) || !f.Name.EndsWith("Speed", StringComparison.Ordinal) || f.GetCustomAttribute<DesignerAttribute>() == null) continue;
                float v = (float)f.GetValue(target)!;
                string? why = Problem(f.Name, v);
                if (why == null) continue;
                fresh ??= Activator.CreateInstance(target.GetType(), nonPublic: true);
                if (fresh == null) continue;
                float built = (float)f.GetValue(fresh)!;
                f.SetValue(target, built);
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{f.Name} {v} {why}; the built-in {built} is used"));
            }
        }
        return lines;
    }

    /// <summary>What is wrong with a speed's value (null: nothing).</summary>
    public static string? Problem(string member, float value)
    {
        if (!float.IsFinite(value)) return "is not a finite number";
        if (MathF.Abs(value) > SPEED_MAX) return string.Create(CultureInfo.InvariantCulture, $"is beyond {SPEED_MAX:0e0} in size");
        if (member == FORWARD_SPEED && value <= 0f) return "is not above 0 (she would never reach the goal)";
        return null;
    }
}
