using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Strut.Engine;

/// <summary>
/// Copies node trees. Components are made by their constructors; fields marked
/// <see cref="DesignerAttribute"/> are copied, with references to nodes or components inside the
/// copied tree re-pointed at their copies and references outside it kept. Arrays and lists are
/// copied so that copies never share a container (an empty array, which nothing can write to, is
/// shared). Everything else starts fresh.
/// <para>A template is walked once into a flat plan (its nodes in order with their parents, its
/// components with their owners and copiers, where each lies in the plan) kept on its root, and
/// copies are made from that; each copy only checks that the tree is still the one planned.</para>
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
        public required Action<Component, Component, CopyMap> CopyFields;
    }

    /// <summary>A tree walked once: what to make, in order, and where each thing lies in the plan.</summary>
    private sealed class CopyPlan
    {
        public readonly List<Node> Nodes = new();
        // The plan index of each node's parent (-1 for the root), and how many children it has.
        public readonly List<int> Parents = new();
        public readonly List<int> ChildCounts = new();
        public readonly List<Component> Components = new();
        public readonly List<TypePlan> Types = new();
        // Where each node's components start in Components (one more entry than nodes).
        public readonly List<int> FirstComponent = new();
        /// <summary>Nodes by their plan index, then components after them.</summary>
        public readonly Dictionary<object, int> Index = new(ReferenceEqualityComparer.Instance);

        public int Count => Nodes.Count + Components.Count;

        public void Make(Node root)
        {
            Nodes.Clear(); Parents.Clear(); ChildCounts.Clear(); Components.Clear(); Types.Clear(); FirstComponent.Clear(); Index.Clear();
            Walk(root, -1);
            FirstComponent.Add(Components.Count);
            for (int i = 0; i < Nodes.Count; i++) Index.Add(Nodes[i], i);
            for (int i = 0; i < Components.Count; i++) Index.Add(Components[i], Nodes.Count + i);
        }

        private void Walk(Node node, int parent)
        {
            int at = Nodes.Count;
            Nodes.Add(node);
            Parents.Add(parent);
            ChildCounts.Add(node.ChildCount);
            FirstComponent.Add(Components.Count);
            foreach (var c in node.m_components)
            {
                if (c.IsRemoved) continue;
                Components.Add(c);
                Types.Add(PlanFor(c.GetType()));
            }
            for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), at);
        }

        /// <summary>Whether root's tree still holds exactly the planned nodes and components, in the planned order.</summary>
        public bool Matches(Node root)
        {
            int nodes = 0, components = 0;
            return Same(root, ref nodes, ref components) && nodes == Nodes.Count && components == Components.Count;
        }

        private bool Same(Node node, ref int nodes, ref int components)
        {
            if (nodes >= Nodes.Count || !ReferenceEquals(Nodes[nodes], node) || ChildCounts[nodes] != node.ChildCount) return false;
            nodes++;
            foreach (var c in node.m_components)
            {
                if (c.IsRemoved) continue;
                if (components >= Components.Count || !ReferenceEquals(Components[components], c)) return false;
                components++;
            }
            for (int i = 0; i < node.ChildCount; i++)
                if (!Same(node.GetChild(i), ref nodes, ref components)) return false;
            return true;
        }
    }

    /// <summary>Where the copy of each planned thing is, while one tree is copied.</summary>
    internal sealed class CopyMap
    {
        public Dictionary<object, int> Index = null!;
        public object[] Copies = new object[64];

        public bool TryGet(object v, out object copy)
        {
            if (Index.TryGetValue(v, out int at)) { copy = Copies[at]; return true; }
            copy = null!;
            return false;
        }
    }

    // Read on every copied component: a lock-free lookup, built once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TypePlan> s_plans = new();

    // A tree in a scene (copied now and then, and changed between copies) is planned afresh in this one.
    [ThreadStatic] private static CopyPlan? t_scenePlan;
    [ThreadStatic] private static CopyMap? t_map;

    public static Node Copy(World world, Node original, Node? parent)
    {
        var plan = PlanOf(original);
        var map = t_map ??= new CopyMap();
        int count = plan.Count;
        if (map.Copies.Length < count) map.Copies = new object[Math.Max(count, 2 * map.Copies.Length)];
        map.Index = plan.Index;
        var copies = map.Copies;
        try
        {
            var nodes = plan.Nodes;
            var components = plan.Components;
            int componentBase = nodes.Count;
            Node? root = null;
            for (int i = 0; i < nodes.Count; i++)
            {
                var src = nodes[i];
                int first = plan.FirstComponent[i], last = plan.FirstComponent[i + 1];
                int p = plan.Parents[i];
                var dst = world.CreateCopyNode(src.Name, p < 0 ? parent : (Node)copies[p], src.ChildCount, last - first);
                dst.Layer = src.Layer;
                dst.LocalPosition = src.LocalPosition;
                dst.LocalRotation = src.LocalRotation;
                dst.LocalScale = src.LocalScale;
                // Built inactive first so that nothing reacts to a half-built tree.
                if (!src.ActiveSelf) dst.SetActive(false);
                copies[i] = dst;
                root ??= dst;
                for (int k = first; k < last; k++)
                {
                    var c = components[k];
                    var copy = plan.Types[k].Factory();
                    copy.Node = dst;
                    if (!c.Enabled) copy.Enabled = false;
                    copies[componentBase + k] = copy;
                }
            }
            for (int k = 0; k < components.Count; k++) plan.Types[k].CopyFields(components[k], (Component)copies[componentBase + k], map);
            for (int k = 0; k < components.Count; k++)
            {
                var copy = (Component)copies[componentBase + k];
                copy.Node.AttachComponent(copy);
            }
            return root!;
        }
        finally
        {
            Array.Clear(copies, 0, count);
            map.Index = null!;
        }
    }

    /// <summary>The template's own plan (made again if its tree changed since), or a fresh one of a scene tree.</summary>
    private static CopyPlan PlanOf(Node original)
    {
        if (original.IsTemplate)
        {
            if (original.m_copyPlan is CopyPlan kept && kept.Matches(original)) return kept;
            var made = new CopyPlan();
            made.Make(original);
            original.m_copyPlan = made;
            return made;
        }
        var plan = t_scenePlan ??= new CopyPlan();
        plan.Make(original);
        return plan;
    }

    private static object? Remap(object? v, CopyMap map)
        => v != null && map.TryGet(v, out var copy) ? copy : v;

    private static T? RemapAs<T>(T? v, CopyMap map) where T : class
        => v != null && map.TryGet(v, out var copy) ? (T)copy : v;

    // An empty array cannot be written to, so copies may share it.
    private static T[]? CloneArray<T>(T[]? a)
    {
        if (a == null || a.Length == 0) return a;
        var b = new T[a.Length];
        a.AsSpan().CopyTo(b);
        return b;
    }

    private static T[]? RemapArray<T>(T[]? a, CopyMap map) where T : class
    {
        if (a == null || a.Length == 0) return a;
        var b = new T[a.Length];
        for (int i = 0; i < a.Length; i++) b[i] = RemapAs(a[i], map)!;
        return b;
    }

    private static List<T>? CopyList<T>(List<T>? a) => a == null ? null : new List<T>(a);

    private static List<T>? RemapList<T>(List<T>? a, CopyMap map) where T : class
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
    private static Action<Component, Component, CopyMap> CompileCopier(Type t, List<FieldPlan> fields)
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(CopyMap), "map");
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
        var compiled = Expression.Lambda<Action<Component, Component, CopyMap>>(Expression.Block(new[] { s, d }, body), src, dst, map).Compile();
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

    private static void CopySlow(FieldPlan f, Component src, Component dst, CopyMap map)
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
