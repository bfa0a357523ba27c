using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Strut.Engine;

/// <summary>
/// Copies node trees. Components are made by their constructors; fields marked
/// <see cref="DesignerAttribute"/> are copied, with references to nodes or components inside the
/// copied tree re-pointed at their copies and references outside it kept. Arrays and lists are
/// copied so that copies never share a container. Everything else starts fresh.
/// </summary>
internal static class TemplateCopier
{
    private enum Kind { Plain, Reference, RefArray, RefList, ValueArray, ValueList }

    private sealed class FieldPlan
    {
        public required FieldInfo Field;
        public required Kind Kind;
        public Type? Element;
    }

    private sealed class TypePlan
    {
        public required Func<Component> Factory;
        /// <summary>Copies every designer field of a component to another of its type.</summary>
        public required Action<Component, Component, Dictionary<object, object>> CopyFields;
    }

    // Read on every copied component: a lock-free lookup, built once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TypePlan> s_plans = new();

    [ThreadStatic] private static Dictionary<object, object>? t_map;
    [ThreadStatic] private static List<(Component src, Component dst)>? t_pairs;

    public static Node Copy(World world, Node original, Node? parent)
    {
        var map = t_map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = t_pairs ??= new List<(Component, Component)>();
        map.Clear();
        pairs.Clear();
        try
        {
            var root = CopyNodes(world, original, parent, map, pairs, isRoot: true);
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            foreach (var (_, dst) in pairs) dst.Node.AttachComponent(dst);
            return root;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }
    }

    private static Node CopyNodes(World world, Node src, Node? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        // Build inactive first so that nothing reacts to a half-built tree; restore the flag after.
        var dst = world.CreateNode(src.Name, parent);
        dst.Layer = src.Layer;
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        foreach (var c in src.m_components)
        {
            if (c.IsRemoved) continue;
            var plan = PlanFor(c.GetType());
            var copy = plan.Factory();
            copy.Node = dst;
            if (!c.Enabled) copy.Enabled = false;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        for (int i = 0; i < src.ChildCount; i++) CopyNodes(world, src.GetChild(i), dst, map, pairs, false);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
        => PlanFor(src.GetType()).CopyFields(src, dst, map);

    private static object? Remap(object? v, Dictionary<object, object> map)
        => v != null && map.TryGetValue(v, out var copy) ? copy : v;

    private static T? RemapAs<T>(T? v, Dictionary<object, object> map) where T : class
        => v != null && map.TryGetValue(v, out var copy) ? (T)copy : v;

    private static T[]? CloneArray<T>(T[]? a) => a == null ? null : (T[])a.Clone();

    private static T[]? RemapArray<T>(T[]? a, Dictionary<object, object> map) where T : class
    {
        if (a == null) return null;
        var b = new T[a.Length];
        for (int i = 0; i < a.Length; i++) b[i] = RemapAs(a[i], map)!;
        return b;
    }

    private static List<T>? CopyList<T>(List<T>? a) => a == null ? null : new List<T>(a);

    private static List<T>? RemapList<T>(List<T>? a, Dictionary<object, object> map) where T : class
    {
        if (a == null) return null;
        var b = new List<T>(a.Count);
        for (int i = 0; i < a.Count; i++) b.Add(RemapAs(a[i], map)!);
        return b;
    }

    /// <summary>
    /// One compiled method per type that assigns each designer field directly (no reflection and
    /// no boxing per copy). Read-only fields, which expressions cannot assign, go through reflection.
    /// </summary>
    private static Action<Component, Component, Dictionary<object, object>> CompileCopier(Type t, List<FieldPlan> fields)
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(t, "s");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, t)), Expression.Assign(d, Expression.Convert(dst, t)) };
        var slow = new List<FieldPlan>();
        foreach (var f in fields)
        {
            if (f.Field.IsInitOnly) { slow.Add(f); continue; }
            var ft = f.Field.FieldType;
            Expression read = Expression.Field(s, f.Field);
            Expression value = f.Kind switch
            {
                Kind.Plain => read,
                Kind.Reference => ft.IsValueType ? read : Call(nameof(RemapAs), ft, read, map),
                Kind.ValueArray => Call(nameof(CloneArray), f.Element!, read),
                Kind.RefArray => f.Element!.IsValueType ? Call(nameof(CloneArray), f.Element!, read) : Call(nameof(RemapArray), f.Element!, read, map),
                Kind.ValueList => Call(nameof(CopyList), f.Element!, read),
                Kind.RefList => f.Element!.IsValueType ? Call(nameof(CopyList), f.Element!, read) : Call(nameof(RemapList), f.Element!, read, map),
                _ => read,
            };
            body.Add(Expression.Assign(Expression.Field(d, f.Field), value));
        }
        var compiled = Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(Expression.Block(new[] { s, d }, body), src, dst, map).Compile();
        if (slow.Count == 0) return compiled;
        var slowFields = slow.ToArray();
        return (a, b, m) =>
        {
            compiled(a, b, m);
            foreach (var f in slowFields) CopySlow(f, a, b, m);
        };
    }

    private static MethodCallExpression Call(string helper, Type element, params Expression[] args)
        => Expression.Call(typeof(TemplateCopier).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element), args);

    private static void CopySlow(FieldPlan f, Component src, Component dst, Dictionary<object, object> map)
    {
        object? v = f.Field.GetValue(src);
        if (v == null) { f.Field.SetValue(dst, null); return; }
        switch (f.Kind)
        {
            case Kind.Plain: f.Field.SetValue(dst, v); break;
            case Kind.Reference: f.Field.SetValue(dst, Remap(v, map)); break;
            case Kind.ValueArray: f.Field.SetValue(dst, ((Array)v).Clone()); break;
            case Kind.RefArray:
            {
                var a = (Array)v;
                var b = Array.CreateInstance(f.Element!, a.Length);
                for (int i = 0; i < a.Length; i++) b.SetValue(Remap(a.GetValue(i), map), i);
                f.Field.SetValue(dst, b);
                break;
            }
            case Kind.RefList:
            case Kind.ValueList:
            {
                var a = (IList)v;
                var b = (IList)Activator.CreateInstance(f.Field.FieldType)!;
                for (int i = 0; i < a.Count; i++) b.Add(f.Kind == Kind.RefList ? Remap(a[i], map) : a[i]);
                f.Field.SetValue(dst, b);
                break;
            }
        }
    }

    private static TypePlan PlanFor(Type t) => s_plans.TryGetValue(t, out var p) ? p : s_plans.GetOrAdd(t, BuildPlan);

    private static TypePlan BuildPlan(Type t)
    {
        var fields = new List<FieldPlan>();
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<DesignerAttribute>() == null) continue;
                fields.Add(Classify(f));
            }
        }
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be copied");
        // A compiled constructor call instead of ConstructorInfo.Invoke for every copy.
        var factory = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
        return new TypePlan { Factory = factory, CopyFields = CompileCopier(t, fields) };
    }

    private static bool IsSceneRef(Type t) => typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t.IsInterface || t == typeof(object);

    private static FieldPlan Classify(FieldInfo f)
    {
        var t = f.FieldType;
        if (t.IsArray)
        {
            var e = t.GetElementType()!;
            return new FieldPlan { Field = f, Kind = IsSceneRef(e) ? Kind.RefArray : Kind.ValueArray, Element = e };
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            return new FieldPlan { Field = f, Kind = IsSceneRef(e) ? Kind.RefList : Kind.ValueList, Element = e };
        }
        return new FieldPlan { Field = f, Kind = IsSceneRef(t) ? Kind.Reference : Kind.Plain };
    }
}
