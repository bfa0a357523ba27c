using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// A scene node: a name, a layer, an active flag, a local placement under its parent and the
/// components attached to it. World placement is derived from the parent chain and cached
/// until a local value up the chain changes.
/// <para>
/// A node is either in a scene (a root of the world or below one) or in a template (a tree
/// kept outside every scene: never ticked, drawn or hit). Destroying a node takes effect at
/// the end of the frame; from then on <see cref="Liveness.IsAlive(Node?)"/> reads false.
/// </para>
/// </summary>
public sealed class Node
{
    private readonly List<Node> m_children;
    internal readonly List<Component> m_components;
    private Node? m_parent;
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_world = Matrix4x4.Identity;
    private Quaternion m_worldRotation = Quaternion.Identity;
    private bool m_worldDirty = true;
    // Every child is dirty too: set when a mark was passed on to all of them, cleared when one works out its matrix.
    private bool m_childrenDirty;
    // The world rotation is worked out when asked for, not with every world matrix: drawing and
    // filing a long course want only the matrices.
    private bool m_rotationStale = true;
    private bool m_activeSelf = true;
    // Bumped each time the world matrix is recomputed, so caches of it (volume bounds) can tell
    // whether it may have changed without comparing matrices.
    internal int m_worldVersion;
    // Components of this node asleep out of sight: a move wakes them.
    internal int m_sleepers;
    // Rigid bodies on it (registered, not removed): the physics looks for a volume's body only where there is one.
    internal int m_bodies;
    // Registered volumes on this node: a move or a new layer marks them for the next physics step.
    internal int m_volumeCount;
    // The physics marking round in which this node's volumes were last marked changed.
    internal int m_physicsMarked;
    // Drawn components on this node: a move re-files them in the draw index.
    internal int m_drawCount;
    // Its place in the world's draw poses (drawn between two steps), or -1.
    internal int m_drawPoseSlot = -1;
    private int m_layer;

    internal Node(World world, string name, bool isTemplate) : this(world, name, isTemplate, 0, 2) { }

    /// <summary>A node with room for this many children and components (a copy of a planned tree).</summary>
    internal Node(World world, string name, bool isTemplate, int children, int components)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        m_children = new List<Node>(children);
        m_components = new List<Component>(components);
    }

    // A template's copy plan, made at its first copy (see TemplateCopier).
    internal object? m_copyPlan;

    public World World { get; }
    public string Name { get; set; }
    /// <summary>Layer index 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => m_layer;
        set
        {
            if (m_layer == value) return;
            m_layer = value;
            if (m_volumeCount > 0) World.Physics.NodeChanged(this);
        }
    }
    /// <summary>True for nodes of a template tree (outside every scene).</summary>
    public bool IsTemplate { get; }
    /// <summary>Set when the node has been removed at the end of a frame.</summary>
    public bool IsRemoved { get; internal set; }
    /// <summary>Set from the Destroy call until the removal at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
    /// <summary>Marked to survive scene loads (only meaningful on roots).</summary>
    public bool SurvivesSceneLoad { get; internal set; }
    /// <summary>Monotonic creation index, used to keep creation order stable.</summary>
    internal long m_creationIndex;

    public Node? Parent => m_parent;
    public IReadOnlyList<Node> Children => Kids;
    public int ChildCount => Kids.Count;
    public Node GetChild(int index) => Kids[index];

    // The child list with the children that left it taken out (see RemoveChild).
    private List<Node> Kids
    {
        get
        {
            if (m_leftChildren > 0) DropLeftChildren();
            return m_children;
        }
    }

    /// <summary>Makes room for this many children, so adding them later grows nothing.</summary>
    public void ReserveChildren(int count) => m_children.EnsureCapacity(count);
    public IReadOnlyList<Component> Components => m_components;

    // ---- active flags ----

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Node? n = this; n != null; n = n.m_parent)
                if (!n.m_activeSelf) return false;
            return true;
        }
    }

    /// <summary>Sets the own active flag; components below see enable/disable calls as their effective state changes.</summary>
    public void SetActive(bool active)
    {
        if (m_activeSelf == active) return;
        m_activeSelf = active;
        if (!IsTemplate) World.OnActiveChanged(this);
    }

    // ---- placement ----

    // Setting the very value it holds (a chain money following a girl who stands still) moves
    // nothing: no wake-ups, no physics or draw re-filing down the subtree.
    public Vector3 LocalPosition { get => m_localPosition; set { if (Same(m_localPosition, value)) return; m_localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => m_localRotation; set { if (Same(m_localRotation, value)) return; m_localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => m_localScale; set { if (Same(m_localScale, value)) return; m_localScale = value; MarkDirty(); } }

    // Bit for bit (a -0 for a 0 is a change: it can show in what is computed from it).
    private static bool Same(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector3 LocalEulerAngles { set => LocalRotation = MathEx.Euler(value); }

    /// <summary>
    /// A number that changes whenever the world matrix may have changed (it is recomputed after
    /// a local value up the chain or the parent changed). Equal numbers mean an equal matrix.
    /// </summary>
    public int WorldVersion { get { Refresh(); return m_worldVersion; } }

    /// <summary>Local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 WorldMatrix { get { Refresh(); return m_world; } }

    public Vector3 Position
    {
        get { Refresh(); return m_world.Translation; }
        set
        {
            if (m_parent == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, World.InverseWorldOf(m_parent));
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            if (m_rotationStale)
            {
                m_worldRotation = m_parent == null ? m_localRotation : Quaternion.Normalize(m_parent.Rotation * m_localRotation);
                m_rotationStale = false;
            }
            return m_worldRotation;
        }
        set
        {
            if (m_parent == null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Normalize(Quaternion.Inverse(m_parent.Rotation) * value);
        }
    }

    /// <summary>The world scale as the product of local scales (no skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = m_localScale;
            for (Node? n = m_parent; n != null; n = n.m_parent) s *= n.m_localScale;
            return s;
        }
    }

    public Vector3 Forward => MathEx.Forward(Rotation);
    public Vector3 Right => MathEx.Right(Rotation);
    public Vector3 Up => MathEx.Up(Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    private void MarkDirty()
    {
        if (m_worldDirty) return;
        m_worldDirty = true;
        if (m_sleepers > 0) World.Dormancy.NodeMoved(this);
        if (m_volumeCount > 0) World.Physics.NodeChanged(this);
        if (m_drawCount > 0) World.Draws.NodeMoved(this);
        // Children left dirty since the last mark need not be visited again (a chain of thousands
        // re-placed several times in one step, none of it worked out in between).
        if (m_childrenDirty) return;
        var children = Kids;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        m_childrenDirty = true;
    }

    /// <summary>The local placement as a matrix: scale, then rotation, then translation.</summary>
    internal Matrix4x4 LocalMatrix
    {
        get
        {
            // Composed directly: each product term is a single multiplication by the scale (the
            // rest add zeros), so this is the same matrix bit for bit.
            var local = Matrix4x4.CreateFromQuaternion(m_localRotation);
            var sc = m_localScale;
            local.M11 *= sc.X; local.M12 *= sc.X; local.M13 *= sc.X;
            local.M21 *= sc.Y; local.M22 *= sc.Y; local.M23 *= sc.Y;
            local.M31 *= sc.Z; local.M32 *= sc.Z; local.M33 *= sc.Z;
            local.M41 = m_localPosition.X; local.M42 = m_localPosition.Y; local.M43 = m_localPosition.Z;
            return local;
        }
    }

    /// <summary>Works out the world matrix now if a change left it to be worked out.</summary>
    internal void RefreshWorld() => Refresh();

    private void Refresh()
    {
        if (!m_worldDirty) return;
        var local = LocalMatrix;
        m_world = m_parent == null ? local : local * m_parent.WorldMatrix;
        m_rotationStale = true;
        m_worldDirty = false;
        if (m_parent != null) m_parent.m_childrenDirty = false;
        m_worldVersion++;
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves the node under a new parent (null: a root). With keepWorld the world placement is
    /// kept; otherwise the local placement is kept.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = false)
    {
        if (parent == m_parent) return;
        if (parent != null && parent.IsTemplate != IsTemplate)
            throw new InvalidOperationException("a node cannot move between a template and a scene");
        for (var p = parent; p != null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException("a node cannot be its own ancestor");
        Vector3 pos = default; Quaternion rot = default;
        if (keepWorld) { pos = Position; rot = Rotation; }
        bool wasActive = ActiveInHierarchy;
        if (m_parent != null) m_parent.RemoveChild(this);
        else if (!IsTemplate) World.RemoveRoot(this);
        m_parent = null;
        if (parent != null) parent.AddChild(this);
        else if (!IsTemplate) World.AddRoot(this);
        MarkDirty();
        if (!IsTemplate) World.Physics.HierarchyChanged(this);
        if (keepWorld) { Position = pos; Rotation = rot; }
        if (!IsTemplate && wasActive != ActiveInHierarchy) World.OnActiveChanged(this);
    }

    /// <summary>
    /// Hangs a node made a moment ago under its parent. A new node is no root, has no children
    /// nor components and is already marked dirty, so none of <see cref="SetParent"/>'s checks
    /// apply (its search of the root list cost most of a stage build).
    /// </summary>
    internal void AttachNew(Node parent)
    {
        parent.AddChild(this);
    }

    private void AddChild(Node child)
    {
        // Those that left go first: one coming back (its link set only now) must not be listed twice.
        var children = Kids;
        child.m_siblingHint = children.Count;
        children.Add(child);
        child.m_parent = this;
    }

    internal void DetachForRemoval()
    {
        if (m_parent != null) m_parent.RemoveChild(this);
    }

    // Below this many children one leaving is taken out at once; above, it stays listed (its parent
    // link cut) until the list is next read, or until the ones that left are half of it.
    private const int LEFT_LISTED_MIN = 32;

    /// <summary>
    /// Takes a child off this node and cuts its parent link (the caller sets the new one). A whole
    /// stack picked up in one step leaves a course root of tens of thousands of children one by
    /// one from the front: taking each out at once would move the list's tail every time.
    /// Searched by reference from where it was added down.
    /// </summary>
    private void RemoveChild(Node child)
    {
        var children = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_children);
        int at = IndexOfChild(children, child);
        child.m_parent = null;
        if (at < 0) return;
        if (at == children.Length - 1 || children.Length < LEFT_LISTED_MIN)
        {
            m_children.RemoveAt(at);
            return;
        }
        m_leftChildren++;
        if (m_leftChildren * 2 > children.Length) DropLeftChildren();
    }

    /// <summary>Leaves the parent now; the parent's child list drops it in <see cref="DropDetachedChildren"/>.</summary>
    internal void DetachDeferred(List<Node> parentsToCompact, List<(Node Parent, Node Child)> detached)
    {
        var p = m_parent;
        if (p == null) return;
        m_parent = null;
        detached.Add((p, this));
        p.m_leftChildren++;
        if (p.m_hasDetachedChildren) return;
        p.m_hasDetachedChildren = true;
        parentsToCompact.Add(p);
    }

    /// <summary>
    /// Drops the children cut off by <see cref="DetachDeferred"/> (the pairs naming this node). A
    /// few against many children are each found from where the last one was or from its hint, and
    /// the others moved up in blocks (their hints still say where they lie or after), so a course
    /// root that loses a share of its hundred thousand children costs that share; otherwise the
    /// whole list is swept.
    /// </summary>
    internal void DropDetachedChildren(List<(Node Parent, Node Child)> detached, List<int> places)
    {
        m_hasDetachedChildren = false;
        int mine = 0;
        for (int k = 0; k < detached.Count; k++) if (detached[k].Parent == this) mine++;
        // Others that left are still listed, or a read swept some of these already: one sweep.
        if (m_leftChildren != mine || mine * 8 >= m_children.Count)
        {
            if (m_leftChildren > 0) DropLeftChildren();
            return;
        }
        m_leftChildren = 0;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_children);
        places.Clear();
        int last = -1;
        for (int k = 0; k < detached.Count; k++)
        {
            if (detached[k].Parent != this) continue;
            var child = detached[k].Child;
            int i;
            // A course goes in runs, first to last or last to first.
            if (last + 1 < span.Length && ReferenceEquals(span[last + 1], child)) i = last + 1;
            else if (last > 0 && ReferenceEquals(span[last - 1], child)) i = last - 1;
            else i = IndexOfChild(span, child);
            if (i < 0) continue;
            places.Add(i);
            last = i;
        }
        var at = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(places);
        at.Sort();
        int write = -1, copyFrom = 0;
        for (int k = 0; k < at.Length; k++)
        {
            int i = at[k];
            if (write < 0) write = i;
            else
            {
                span.Slice(copyFrom, i - copyFrom).CopyTo(span.Slice(write));
                write += i - copyFrom;
            }
            copyFrom = i + 1;
        }
        if (write < 0) return;
        span.Slice(copyFrom).CopyTo(span.Slice(write));
        write += span.Length - copyFrom;
        m_children.RemoveRange(write, span.Length - write);
    }

    private int IndexOfChild(Span<Node> children, Node child)
    {
        // Children taken out ahead of a run of others leave all their hints off by the same count:
        // the last search's offset is tried first (a stack leaving a course root rebuilt under it).
        int guess = child.m_siblingHint - m_hintOffset;
        if ((uint)guess < (uint)children.Length && ReferenceEquals(children[guess], child)) return guess;
        int at = IndexFromHint(children, child);
        if (at >= 0) m_hintOffset = child.m_siblingHint - at;
        return at;
    }

    private static int IndexFromHint(Span<Node> children, Node child)
    {
        int from = Math.Min(child.m_siblingHint, children.Length - 1);
        for (int i = from; i >= 0; i--) if (ReferenceEquals(children[i], child)) return i;
        for (int i = from + 1; i < children.Length; i++) if (ReferenceEquals(children[i], child)) return i;
        return -1;
    }

    /// <summary>Takes out, in one pass keeping the order, every listed child that no longer points back here.</summary>
    private void DropLeftChildren()
    {
        m_leftChildren = 0;
        var children = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_children);
        int kept = 0;
        for (int i = 0; i < children.Length; i++)
        {
            var c = children[i];
            if (c.m_parent != this) continue;
            c.m_siblingHint = kept;
            children[kept++] = c;
        }
        if (kept < children.Length) m_children.RemoveRange(kept, children.Length - kept);
    }

    private bool m_hasDetachedChildren;
    // Children still listed that have left (their parent link cut or pointing elsewhere).
    private int m_leftChildren;
    // How far before its hint the last child searched for lay.
    private int m_hintOffset;
    // Where it was put in its parent's child list: children are only added at the end and taken
    // out, so it lies there or before.
    private int m_siblingHint;

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            var children = cur!.Kids;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Name == part) { next = children[i]; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>First node of this subtree (itself included) with the name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        var children = Kids;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = children[i].FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- components ----

    /// <summary>
    /// Attaches a new component. In a live scene its creation call runs at once when the node
    /// is active (or when the scene being built is finished, inside a build).
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Node = this;
        m_components.Add(c);
        if (!IsTemplate) World.RegisterComponent(c);
    }

    /// <summary>The first component of a type or interface on this node.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>The component of a type or interface on this node or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Node? n = this; n != null; n = n.m_parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Appends every component of a type in this subtree (depth first) to results.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !m_activeSelf) return;
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].IsRemoved) results.Add(t);
        var children = Kids;
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var c = GetComponent<T>();
        if (c != null) return c;
        var children = Kids;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = children[i].GetComponentInChildren<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    public override string ToString() => $"Node({Name})";
}
