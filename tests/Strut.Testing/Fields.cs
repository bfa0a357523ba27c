using System.Reflection;

namespace Strut.Testing;

/// <summary>Designer fields set and read by name, whatever their visibility, as the scene editor does.</summary>
public static class Fields
{
    public static void Set(object target, string name, object? value) => Find(target, name).SetValue(target, value);

    public static T Get<T>(object target, string name) => (T)Find(target, name).GetValue(target)!;

    private static FieldInfo Find(object target, string name)
    {
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        throw new MissingFieldException(target.GetType().Name, name);
    }
}
