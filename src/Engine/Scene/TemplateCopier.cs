using System.Collections;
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
        public required FieldPlan[] Fields;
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
    {
        var plan = PlanFor(src.GetType());
        foreach (var f in plan.Fields)
        {
            object? v = f.Field.GetValue(src);
            if (v == null) { f.Field.SetValue(dst, null); continue; }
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
    }

    private static object? Remap(object? v, Dictionary<object, object> map)
        => v != null && map.TryGetValue(v, out var copy) ? copy : v;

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
        var factory = System.Linq.Expressions.Expression.Lambda<Func<Component>>(
            System.Linq.Expressions.Expression.Convert(System.Linq.Expressions.Expression.New(ctor), typeof(Component))).Compile();
        return new TypePlan { Factory = factory, Fields = fields.ToArray() };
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
