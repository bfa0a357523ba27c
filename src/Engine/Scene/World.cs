using System.Numerics;
using System.Runtime.InteropServices;

namespace Strut.Engine;

/// <summary>
/// The headless runtime: the scene graph, its components and every service the game uses.
/// <para>The play advances in fixed steps: the host asks <see cref="BeginDrawnFrame"/> how many steps a
/// drawn frame owes and runs each as one call to <see cref="Step"/> (a "frame" of the play; the
/// trace's frame counts them). One step, in this order:</para>
/// <list type="number">
/// <item>a scene load requested earlier happens (nodes not marked to survive are destroyed, the new scene is built);</item>
/// <item>resource requests made last frame complete; input is sampled; the UI takes the pointer
/// (hit testing, presses, clicks, typing: <see cref="UiSystem.Update"/>);</item>
/// <item>the physics step reports every volume pair that began to overlap (entry events);</item>
/// <item>every created component that has not started gets <see cref="Component.OnStart"/>, in creation
/// order; then every active, enabled component ticks, in creation order (components created during
/// this step wait for the next frame);</item>
/// <item>frame tasks are stepped;</item>
/// <item>late ticks (the camera brain places the camera here);</item>
/// <item>nodes and components destroyed during the frame are removed and read as dead from then on;</item>
/// <item>the UI lays out its groups and lists what the window draws (<see cref="UiSystem.LateUpdate"/>).</item>
/// </list>
/// The host (window or test) feeds input before a step and draws after it.
/// </summary>
public sealed class World
{
    private readonly List<Node> m_roots = new();
    private readonly List<Component> m_components = new();
    private readonly List<Component> m_pendingCreate = new();
    // Only the components whose type has a tick of its own are visited each frame (most are
    // plain renderers); both lists keep creation order.
    private readonly List<Component> m_toStart = new();
    // Start bookkeeping (see StartPending).
    private readonly List<Component> m_joiners = new(64);
    private readonly List<Component> m_lateJoiners = new(64);
    private bool m_starting;
    private long m_startedUpTo;
    private readonly List<Component> m_updaters = new();
    private readonly List<Component> m_lateUpdaters = new();
    private readonly List<Component> m_pausedUpdaters = new();
    private readonly List<Node> m_destroyNodes = new();
    private readonly List<Component> m_destroyComponents = new();
    private readonly List<Node> m_walk = new(256); // a gate switched off walks a hundred nodes: no growth mid-run
    private readonly List<Component> m_walkComponents = new(512);
    private readonly List<Node> m_compactParents = new(16);
    // The nodes cut from those parents this frame, and where they lay.
    private readonly List<(Node Parent, Node Child)> m_detached = new(64);
    private readonly List<int> m_places = new(64);
    private int m_buildDepth;
    private long m_nodeCounter;
    // The inverse world matrix of the last node whose children were placed by world position, by
    // its creation number and matrix version: a chain of thousands placed under one parent.
    private long m_inverseOf;
    private int m_inverseVersion;
    private Matrix4x4 m_inverse;
    private long m_componentCounter;
    private bool m_anyRemoved;
    // The components removed since the lists were last compacted.
    private readonly List<Component> m_removedNow = new(64);
    // Components registered now wait outside the lists until their hold is released.
    private ComponentHold? m_holding;
    private readonly List<ComponentHold> m_releases = new(2);
    // Where the frame is, for waking sleepers: between frames, before this frame's ticks, or from
    // the ticks on (when the tick lists are walked and must not change).
    private enum FramePhase { Between, BeforeTicks, Ticking }
    private FramePhase m_phase;

    /// <summary>Wakes a sleeper at once when the tick lists may change, or else at the end of the frame.</summary>
    /// <summary>The inverse of a node's world matrix (the same bits as inverting it afresh).</summary>
    internal Matrix4x4 InverseWorldOf(Node node)
    {
        var world = node.WorldMatrix;
        if (node.m_creationIndex <= 0) // a template's node: no number to know it by
        {
            Matrix4x4.Invert(world, out var inv);
            return inv;
        }
        int version = node.WorldVersion;
        if (node.m_creationIndex != m_inverseOf || version != m_inverseVersion)
        {
            Matrix4x4.Invert(world, out m_inverse);
            m_inverseOf = node.m_creationIndex;
            m_inverseVersion = version;
        }
        return m_inverse;
    }

    internal void WakeSleeper(Component c)
    {
        if (m_phase == FramePhase.Ticking) Dormancy.WakeLater(c);
        // Woken before the ticks, it ticks this frame with this frame's time: that time was not slept.
        else Dormancy.WakeNow(c, m_updaters, m_lateUpdaters, m_phase == FramePhase.BeforeTicks ? Time.DeltaTime : 0f);
    }
    private static readonly Predicate<Component> s_isRemoved = static c => c.IsRemoved;

    [ThreadStatic] private static World? t_current;
    private readonly Dictionary<Type, object> m_singletons = new();

    /// <summary>
    /// The world this thread is running (the last one made or stepped on it). Static accessors
    /// of the game (singletons) go through it, so tests can run worlds side by side on threads.
    /// </summary>
    public static World Current => t_current ?? throw new InvalidOperationException("no world is running on this thread");

    public static World? CurrentOrNull => t_current;

    /// <summary>Makes this world the thread's current one.</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Leaves this thread with no current world (a pool thread done with a throwaway one: it is neither kept alive nor found by the thread's next work).</summary>
    public static void ClearCurrent() => t_current = null;

    /// <summary>Per-world slots for single shared instances (the game's singletons).</summary>
    public bool TryGetSingleton<T>(out T instance) where T : class
    {
        if (m_singletons.TryGetValue(typeof(T), out var o)) { instance = (T)o; return true; }
        instance = null!;
        return false;
    }

    public void SetSingleton<T>(T? instance) where T : class
    {
        if (instance == null) m_singletons.Remove(typeof(T)); else m_singletons[typeof(T)] = instance;
    }

    public World(int seed = 1)
    {
        t_current = this;
        Log = new Log();
        Trace = new TraceLog(this);
        Time = new GameTime();
        Tasks = new TaskScheduler(this);
        Layers = new Layers();
        Physics = new PhysicsWorld(this);
        Draws = new DrawIndex(this);
        DrawPoses = new DrawPoses(this);
        Dormancy = new Dormancy(this);
        Input = new InputPort();
        Screen = new ScreenPort();
        Settings = new GameSettings(Trace);
        Audio = new AudioPort(Settings);
        Resources = new ResourceStore(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        GameRandom = new SeededRandom(seed);
        EffectRandom = new SeededRandom(unchecked(seed * 7919 + 17));
    }

    public Log Log { get; }
    /// <summary>The game-event trace (off unless a host opens it).</summary>
    public TraceLog Trace { get; }
    /// <summary>The persistent data folder and the content root.</summary>
    public Files Files { get; set; } = new();
    public GameTime Time { get; }
    /// <summary>Turns the host's drawn frames into fixed steps (see <see cref="BeginDrawnFrame"/>).</summary>
    public StepClock Clock { get; } = new();
    public TaskScheduler Tasks { get; }
    public Layers Layers { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>Where the drawn components lie along the course (read by the drawer).</summary>
    public DrawIndex Draws { get; }
    /// <summary>Where what moves is drawn between two steps (read by the drawer only).</summary>
    public DrawPoses DrawPoses { get; }
    /// <summary>What is out of the drawing camera's sight (for components that skip unseen work).</summary>
    public Dormancy Dormancy { get; }

    /// <summary>
    /// The camera the window draws through: the first enabled camera on an active node, in
    /// creation order. What lies out of its sight is what sleepers may skip (see <see cref="Dormancy"/>).
    /// </summary>
    public Camera? DrawingCamera => Dormancy.Camera;
    public InputPort Input { get; }
    public ScreenPort Screen { get; }
    public AudioPort Audio { get; }
    /// <summary>The player's settings (keys, steering, volumes, text, assists); the window loads and stores them.</summary>
    public GameSettings Settings { get; }
    public ResourceStore Resources { get; }
    public SceneManager Scenes { get; }
    /// <summary>Screen overlays: canvases, hit testing, layout, whether the pointer is over the UI.</summary>
    public UiSystem Ui { get; }
    /// <summary>Random source for the game's rules.</summary>
    public SeededRandom GameRandom { get; }
    /// <summary>Random source for effects only; drawing never changes what happens.</summary>
    public SeededRandom EffectRandom { get; }

    /// <summary>Root nodes of the loaded scene (and the nodes that survive loads).</summary>
    public IReadOnlyList<Node> Roots => m_roots;
    /// <summary>All registered components in creation order (removed ones are dropped at frame end).</summary>
    public IReadOnlyList<Component> Components => m_components;
    public int NodeCount { get; private set; }
    public int ComponentCount => m_components.Count;

    /// <summary>
    /// Changes whenever a text joins or leaves the world (or a hold's components join it), so what
    /// is made ready for each text can be made again then, and not at every change of components
    /// (a course of a hundred thousand parts holds no text).
    /// </summary>
    public int TextsVersion => m_textsVersion;
    private int m_textsVersion;
    /// <summary>True between the start of a scene or template-copy build and its creation calls.</summary>
    public bool IsBuilding => m_buildDepth > 0;

    // ---- nodes ----

    /// <summary>Creates a scene node under parent (or as a root).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        if (parent != null && parent.IsTemplate) return CreateTemplateNode(name, parent);
        var n = new Node(this, name, false) { m_creationIndex = ++m_nodeCounter };
        NodeCount++;
        if (parent != null) n.AttachNew(parent); else m_roots.Add(n);
        return n;
    }

    /// <summary>A node of a copy: as <see cref="CreateNode"/>, with room for its children and components made up front.</summary>
    internal Node CreateCopyNode(string name, Node? parent, int children, int components)
    {
        if (parent != null && parent.IsTemplate)
        {
            var t = new Node(this, name, true, children, components);
            t.SetParent(parent);
            return t;
        }
        var n = new Node(this, name, false, children, components) { m_creationIndex = ++m_nodeCounter };
        NodeCount++;
        if (parent != null) n.AttachNew(parent); else m_roots.Add(n);
        return n;
    }

    /// <summary>Creates the root of a template: a tree kept outside every scene.</summary>
    public Node CreateTemplate(string name) => new Node(this, name, true);

    private Node CreateTemplateNode(string name, Node parent)
    {
        var n = new Node(this, name, true);
        n.SetParent(parent);
        return n;
    }

    internal void AddRoot(Node n) => m_roots.Add(n);
    internal void RemoveRoot(Node n) => m_roots.Remove(n);

    /// <summary>Destroys a node and its subtree at the end of this frame.</summary>
    public void Destroy(Node? node)
    {
        if (node == null || node.IsRemoved || node.IsDestroyPending) return;
        node.IsDestroyPending = true;
        m_destroyNodes.Add(node);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsRemoved) return;
        m_destroyComponents.Add(component);
    }

    /// <summary>Keeps a root node (and its subtree) alive across scene loads.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        var root = node;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>
    /// Makes room for this many more components in the world's lists before a large build (a
    /// course), so the lists do not grow by doubling, copying what is already there each time.
    /// </summary>
    public void ReserveComponents(int count)
    {
        if (count <= 0) return;
        m_components.EnsureCapacity(m_components.Count + count);
        m_toStart.EnsureCapacity(m_toStart.Count + count);
    }

    /// <summary>Copies a template (or any node tree) under parent, keeping its local placement.</summary>
    public Node Instantiate(Node original, Node? parent = null)
    {
        BeginBuild();
        Node copy;
        try { copy = TemplateCopier.Copy(this, original, parent); }
        finally { EndBuild(); }
        return copy;
    }

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public Node Instantiate(Node original, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        BeginBuild();
        Node copy;
        try
        {
            copy = TemplateCopier.Copy(this, original, parent);
            copy.Position = position;
            copy.Rotation = rotation;
        }
        finally { EndBuild(); }
        return copy;
    }

    // ---- finding ----

    /// <summary>The first component of a type (or interface) on an active node of the loaded scenes.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            var c = m_components[i];
            if (c is T t && !c.IsRemoved && c.Node.ActiveInHierarchy) return t;
        }
        return null;
    }

    /// <summary>Appends every component of a type in the loaded scenes to results.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            var c = m_components[i];
            if (c is T t && !c.IsRemoved && (includeInactive || c.Node.ActiveInHierarchy)) results.Add(t);
        }
    }

    public Node? FindRoot(string name)
    {
        for (int i = 0; i < m_roots.Count; i++) if (m_roots[i].Name == name && !m_roots[i].IsRemoved) return m_roots[i];
        return null;
    }

    // ---- building and lifecycle ----

    /// <summary>Holds creation calls back until the matching <see cref="EndBuild"/>.</summary>
    public void BeginBuild() => m_buildDepth++;

    /// <summary>Ends a build; at the outermost end the held creation calls run in creation order.</summary>
    public void EndBuild()
    {
        if (--m_buildDepth > 0) return;
        m_buildDepth = 0;
        for (int i = 0; i < m_pendingCreate.Count; i++)
        {
            var c = m_pendingCreate[i];
            if (!c.IsRemoved && !c.m_created && c.Node.ActiveInHierarchy) Create(c);
        }
        m_pendingCreate.Clear();
    }

    internal void RegisterComponent(Component c)
    {
        c.m_order = ++m_componentCounter;
        if (c is RigidBody) c.Node.m_bodies++;
        if (c is Text) m_textsVersion++;
        if (m_holding != null)
        {
            HoldComponent(c, m_holding);
            return;
        }
        m_components.Add(c);
        if (DrawIndex.IsDrawn(c)) Draws.Register(c);
        m_toStart.Add(c);
        if (c is RigidBody) Physics.HierarchyChanged(c.Node);
        var ticks = Component.TicksOf(c.GetType());
        if ((ticks & Component.TickKinds.Update) != 0) m_updaters.Add(c);
        if ((ticks & Component.TickKinds.LateUpdate) != 0) m_lateUpdaters.Add(c);
        if ((ticks & Component.TickKinds.WhilePaused) != 0) m_pausedUpdaters.Add(c);
        if (m_buildDepth > 0) m_pendingCreate.Add(c);
        else if (c.Node.ActiveInHierarchy) Create(c);
    }

    // ---- holds (see ComponentHold) ----

    /// <summary>From now until <see cref="EndHold"/>, components registered wait in this hold.</summary>
    public void BeginHold(ComponentHold hold)
    {
        if (hold.m_released) throw new InvalidOperationException("a released hold takes no more components");
        if (m_holding != null && m_holding != hold) throw new InvalidOperationException("another hold is on");
        m_holding = hold;
    }

    /// <summary>Components registered from now on join the world as usual.</summary>
    public void EndHold()
    {
        var hold = m_holding;
        m_holding = null;
        // Where the nodes made since the last stretch of the hold stand is worked out now, while
        // they are fresh in memory, not for a whole course in the frame it joins.
        if (hold == null) return;
        var held = hold.m_held;
        int filed = 0;
        for (int i = hold.m_placedUpTo; i < held.Count; i++)
        {
            var c = held[i];
            if (c.IsRemoved) continue;
            c.Node.RefreshWorld();
            // What would only fall asleep in the frame the course joins is filed asleep now.
            if (c.m_created && c.m_effectiveActive && Dormancy.FileHeld(c, hold)) filed++;
        }
        hold.m_placedUpTo = held.Count;
        var volumes = hold.m_volumes;
        for (int i = hold.m_volumesReadyUpTo; i < volumes.Count; i++)
            if (!volumes[i].IsRemoved) Physics.PrepareHeld(volumes[i]);
        hold.m_volumesReadyUpTo = volumes.Count;
        if (filed == 0) return;
        DropAsleep(hold.m_updaters, ref hold.m_updatersFiledUpTo);
        DropAsleep(hold.m_lateUpdaters, ref hold.m_lateUpdatersFiledUpTo);
    }

    // Takes the held sleepers filed this stretch off the end of a hold's tick list.
    private static void DropAsleep(List<Component> list, ref int from)
    {
        int kept = from;
        for (int i = from; i < list.Count; i++)
        {
            var c = list[i];
            if (c.m_sleep != Dormancy.ASLEEP) list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
        from = list.Count;
    }

    /// <summary>
    /// Lets a hold's components into the world together: between frames at once, during a frame at
    /// its end (after the destroyed are removed), so they start and tick from the next frame on.
    /// Destroyed ones are left out.
    /// </summary>
    public void Release(ComponentHold hold)
    {
        if (hold.m_released) return;
        if (m_holding == hold) m_holding = null;
        hold.m_released = true;
        if (m_phase == FramePhase.Between) ApplyRelease(hold);
        else m_releases.Add(hold);
    }

    private void HoldComponent(Component c, ComponentHold hold)
    {
        c.m_hold = hold;
        hold.m_held.Add(c);
        // Sorted now, while the new component is at hand: the release walks lists, not components.
        var ticks = Component.TicksOf(c.GetType());
        if ((ticks & Component.TickKinds.Update) != 0) hold.m_updaters.Add(c);
        if ((ticks & Component.TickKinds.LateUpdate) != 0) hold.m_lateUpdaters.Add(c);
        if ((ticks & Component.TickKinds.WhilePaused) != 0) hold.m_pausedUpdaters.Add(c);
        if ((ticks & Component.TickKinds.Start) != 0) hold.m_toStart.Add(c);
        // Nothing to call before its first tick: it goes through the start pass while held (its
        // first tick still waits for the release), so the frame a course joins does not start it all.
        else m_toStart.Add(c);
        if (c is Volume v) hold.m_volumes.Add(v);
        // Filed for drawing now: a large hold's first draw does not file it all at once.
        if (DrawIndex.IsDrawn(c)) Draws.Register(c);
        if (m_buildDepth > 0) m_pendingCreate.Add(c);
        else if (c.Node.ActiveInHierarchy) Create(c);
    }

    private void ApplyReleases()
    {
        for (int i = 0; i < m_releases.Count; i++) ApplyRelease(m_releases[i]);
        m_releases.Clear();
    }

    private void ApplyRelease(ComponentHold hold)
    {
        // A course is hundreds of thousands of components: only lists are walked here, never each one.
        // Its sleepers first: those now in sight go back on its tick lists, the rest to the world's cells.
        Dormancy.JoinHeld(hold);
        hold.m_joined = true;
        if (hold.m_anyRemoved)
        {
            DropRemoved(hold.m_held);
            DropRemoved(hold.m_updaters);
            DropRemoved(hold.m_lateUpdaters);
            DropRemoved(hold.m_pausedUpdaters);
            DropRemoved(hold.m_toStart);
        }
        MergeByOrder(m_components, hold.m_held);
        m_textsVersion++;
        MergeByOrder(m_toStart, hold.m_toStart);
        MergeByOrder(m_updaters, hold.m_updaters);
        MergeByOrder(m_lateUpdaters, hold.m_lateUpdaters);
        MergeByOrder(m_pausedUpdaters, hold.m_pausedUpdaters);
        // What their creation calls would have told the physics world. (A held body needs no word of
        // its own: the volumes below it are all new here, and each is looked at afresh.)
        var volumes = hold.m_volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (v.m_created && !v.IsRemoved && !v.m_registered) Physics.Register(v);
        }
        hold.Forget();
    }

    private static void DropRemoved<T>(List<T> list) where T : Component
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsRemoved) list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>
    /// Adds components (in creation order) to a list kept in creation order. Those already in the
    /// list that were made after the first added (by the play, while the hold was on) are few: they
    /// are taken off and put back at their places, the added ones copied around them in blocks.
    /// </summary>
    private static void MergeByOrder(List<Component> list, List<Component> add)
    {
        if (add.Count == 0) return;
        long first = add[0].m_order;
        int split = list.Count;
        while (split > 0 && list[split - 1].m_order > first) split--;
        if (split == list.Count)
        {
            list.AddRange(add);
            return;
        }
        var later = list.GetRange(split, list.Count - split);
        list.RemoveRange(split, later.Count);
        int from = 0;
        for (int k = 0; k < later.Count; k++)
        {
            // The first added made after this one, by halving (the added are in creation order).
            long order = later[k].m_order;
            int lo = from, hi = add.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (add[mid].m_order < order) lo = mid + 1; else hi = mid;
            }
            for (int i = from; i < lo; i++) list.Add(add[i]);
            list.Add(later[k]);
            from = lo;
        }
        for (int i = from; i < add.Count; i++) list.Add(add[i]);
    }

    private void Create(Component c)
    {
        c.m_created = true;
        try { c.OnCreate(); } catch (Exception e) { Log.Exception(e, c); }
        RefreshEffectiveState(c);
    }

    internal void RefreshEffectiveState(Component c)
    {
        if (!c.m_created || c.IsRemoved) return;
        bool now = c.Enabled && c.Node.ActiveInHierarchy;
        if (now == c.m_effectiveActive) return;
        c.m_effectiveActive = now;
        if (now && c.m_waitingStart) RejoinStart(c);
        // A body switched on or off changes what the volumes below it may enter.
        if (c is RigidBody) Physics.HierarchyChanged(c.Node);
        try { if (now) c.OnEnabled(); else c.OnDisabled(); } catch (Exception e) { Log.Exception(e, c); }
    }

    internal void OnActiveChanged(Node node)
    {
        // Walks a snapshot of the subtree's components: callbacks may add components or switch
        // other nodes (which walks again, above this walk's part of the lists).
        int nodesFrom = m_walk.Count;
        Collect(node, m_walk);
        int nodesTo = m_walk.Count;
        int from = m_walkComponents.Count;
        for (int n = nodesFrom; n < nodesTo; n++)
        {
            var cs = m_walk[n].m_components;
            for (int i = 0; i < cs.Count; i++) m_walkComponents.Add(cs[i]);
        }
        int to = m_walkComponents.Count;
        for (int i = from; i < to; i++)
        {
            var c = m_walkComponents[i];
            if (c.IsRemoved) continue;
            if (!c.m_created)
            {
                if (m_buildDepth == 0 && c.Node.ActiveInHierarchy) Create(c);
            }
            else RefreshEffectiveState(c);
        }
        m_walkComponents.RemoveRange(from, to - from);
        m_walk.RemoveRange(nodesFrom, nodesTo - nodesFrom);
    }

    private static void Collect(Node n, List<Node> into)
    {
        into.Add(n);
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), into);
    }

    // ---- the frame ----

    /// <summary>
    /// While true, a step is a paused frame: it is counted and input is sampled, the UI takes the
    /// pointer and the components marked <see cref="RunsWhilePausedAttribute"/> tick, but nothing
    /// else runs (no scene load, physics, other ticks, frame tasks, late ticks) and no time passes.
    /// Set during a frame, it takes effect from the next one; a stall fed to the input
    /// (<see cref="InputPort.FeedStall"/>) sets it before the next step.
    /// </summary>
    public bool IsPaused { get; set; }

    /// <summary>
    /// A drawn frame of frameTime real seconds begins: the number of steps it owes (each one call
    /// to <see cref="Step"/> with <see cref="GameTime.FIXED_DELTA"/>). Time dropped beyond the most
    /// steps a frame may run is traced.
    /// </summary>
    public int BeginDrawnFrame(float frameTime)
    {
        int steps = Clock.Owe(frameTime);
        if (Clock.LastDropped > 0.0 && Trace.Enabled)
            Trace.Begin("frame_time_dropped").Field("ms", (float)Math.Round(Clock.LastDropped * 1000.0, 1)).Write();
        return steps;
    }

    /// <summary>Runs one step (a frame of the play) of elapsed time dt (seconds, scaled by the time scale).</summary>
    public void Step(float dt)
    {
        t_current = this;
        // After a stall nothing of the play may run before the pause screen is up.
        if (Input.StallPending) IsPaused = true;
        if (IsPaused)
        {
            StepPaused(dt);
            Audio.Pump(paused: true);
            return;
        }
        Time.BeginFrame(dt);
        Dormancy.BeginFrame(Time.DeltaTime);
        m_phase = FramePhase.BeforeTicks;
        Scenes.ApplyPendingLoad();
        Resources.CompletePending();
        Input.Sample(Time.FrameCount, Screen);
        Ui.Update();
        Physics.Step();

        StartPending();
        Dormancy.ApplyWakes(m_updaters, m_lateUpdaters);
        m_phase = FramePhase.Ticking;
        int count = m_updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_updaters[i];
            if (c.m_started && c.m_effectiveActive && !c.IsRemoved && c.m_sleep != Dormancy.ASLEEP)
            {
                try { c.OnUpdate(); } catch (Exception e) { Log.Exception(e, c); }
            }
        }

        Tasks.Step();

        count = m_lateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_lateUpdaters[i];
            if (c.m_started && c.m_effectiveActive && !c.IsRemoved && c.m_sleep != Dormancy.ASLEEP)
            {
                try { c.OnLateUpdate(); } catch (Exception e) { Log.Exception(e, c); }
            }
        }

        FlushDestroyed();
        if (m_releases.Count > 0) ApplyReleases();
        Dormancy.EndOfFrame(m_updaters, m_lateUpdaters);
        m_phase = FramePhase.Between;
        Ui.LateUpdate();
        Audio.Pump(paused: false);
    }

    private void StepPaused(float dt)
    {
        Time.BeginPausedFrame(dt);
        m_phase = FramePhase.Ticking;
        Input.Sample(Time.FrameCount, Screen);
        Ui.Update();
        int count = m_pausedUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_pausedUpdaters[i];
            if (c.m_started && c.m_effectiveActive && !c.IsRemoved)
            {
                try { c.OnUpdate(); } catch (Exception e) { Log.Exception(e, c); }
            }
        }
        FlushDestroyed();
        if (m_releases.Count > 0) ApplyReleases();
        m_phase = FramePhase.Between;
        Ui.LateUpdate();
    }

    /// <summary>
    /// Before-first-frame calls, in creation order, of the components that exist at the start of
    /// the pass; started and removed ones leave the list. Those not yet active wait off the list
    /// (a course holds thousands of switched-off parts) and rejoin it, in creation order, when they
    /// become active: during the pass, one that comes after the component being started is started
    /// in this pass, as if it had stood in the list all along.
    /// </summary>
    private void StartPending()
    {
        int count = m_toStart.Count;
        int kept = 0;
        m_starting = true;
        for (int i = 0; i < count; i++)
        {
            var c = m_toStart[i];
            StartJoinersBefore(c.m_order);
            m_startedUpTo = c.m_order;
            if (c.m_created && !c.m_started && !c.IsRemoved && c.m_effectiveActive)
            {
                c.m_started = true;
                try { c.OnStart(); } catch (Exception e) { Log.Exception(e, c); }
            }
            if (!c.m_started && !c.IsRemoved) c.m_waitingStart = true; // not active: off the list
        }
        StartJoinersBefore(long.MaxValue);
        m_starting = false;
        // Components registered by the calls above were appended after count; keep them.
        int added = m_toStart.Count - count;
        for (int i = 0; i < added; i++) m_toStart[kept + i] = m_toStart[count + i];
        m_toStart.RemoveRange(kept + added, m_toStart.Count - kept - added);
        for (int i = 0; i < m_lateJoiners.Count; i++) InsertToStart(m_lateJoiners[i]);
        m_lateJoiners.Clear();
    }

    // Waiting components activated during the pass that come after the one being started.
    private void StartJoinersBefore(long order)
    {
        while (m_joiners.Count > 0 && m_joiners[0].m_order < order)
        {
            var c = m_joiners[0];
            m_joiners.RemoveAt(0);
            m_startedUpTo = c.m_order;
            if (c.m_created && !c.m_started && !c.IsRemoved && c.m_effectiveActive)
            {
                c.m_started = true;
                try { c.OnStart(); } catch (Exception e) { Log.Exception(e, c); }
            }
            if (!c.m_started && !c.IsRemoved) c.m_waitingStart = true;
        }
    }

    /// <summary>A waiting component became active: back on the list, or into the running pass.</summary>
    private void RejoinStart(Component c)
    {
        c.m_waitingStart = false;
        if (m_starting)
        {
            if (c.m_order > m_startedUpTo) InsertByOrder(m_joiners, c);
            else m_lateJoiners.Add(c);
        }
        else InsertToStart(c);
    }

    private void InsertToStart(Component c) => InsertByOrder(m_toStart, c);

    private static void InsertByOrder(List<Component> list, Component c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].m_order < c.m_order) lo = mid + 1; else hi = mid;
        }
        if (lo < list.Count && list[lo] == c) return;
        list.Insert(lo, c);
    }

    /// <summary>Removes what was destroyed this frame (also used by scene loads).</summary>
    internal void FlushDestroyed()
    {
        for (int k = 0; k < m_destroyComponents.Count; k++)
        {
            var c = m_destroyComponents[k];
            if (c.IsRemoved) continue;
            c.Node.m_components.Remove(c);
            RemoveComponent(c);
        }
        m_destroyComponents.Clear();
        // A stage rebuild destroys thousands of children of one node: their parents drop them
        // from their child lists once, after the loop, instead of one search each.
        for (int k = 0; k < m_destroyNodes.Count; k++) RemoveNow(m_destroyNodes[k], deferDetach: true);
        m_destroyNodes.Clear();
        for (int k = 0; k < m_compactParents.Count; k++) m_compactParents[k].DropDetachedChildren(m_detached, m_places);
        m_compactParents.Clear();
        m_detached.Clear();
        if (m_anyRemoved)
        {
            // The removed are looked for only when they are few against the world (and all known).
            var removed = m_removedNow.Count > 0 && m_removedNow.Count * 8 < m_components.Count ? m_removedNow : null;
            // A subtree is removed children last-first: put back in creation order to find them.
            if (removed != null && !InOrder(removed)) CollectionsMarshal.AsSpan(removed).Sort(s_byOrder);
            DropRemovedFrom(m_components, removed);
            DropRemovedFrom(m_updaters, removed);
            DropRemovedFrom(m_lateUpdaters, removed);
            DropRemovedFrom(m_pausedUpdaters, removed);
            m_removedNow.Clear();
            m_anyRemoved = false;
        }
    }

    private static readonly Comparison<Component> s_byOrder = static (a, b) => a.m_order.CompareTo(b.m_order);

    private static bool InOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++) if (list[i - 1].m_order > list[i].m_order) return false;
        return true;
    }

    /// <summary>
    /// Drops removed components from a list kept in creation order, given this frame's removed
    /// ones in creation order: each is looked for from where the last one was (next to it, as a
    /// course goes in runs, or by halving), and what lies between them is moved up in blocks. A
    /// frame that takes a share of a large world down costs what it took, not the world. When the
    /// removed are many against the list, or not all known, the list is swept as a whole.
    /// </summary>
    private static void DropRemovedFrom(List<Component> list, List<Component>? removed)
    {
        if (list.Count == 0) return;
        if (removed == null || removed.Count * 8 >= list.Count)
        {
            list.RemoveAll(s_isRemoved);
            return;
        }
        var span = CollectionsMarshal.AsSpan(list);
        int n = span.Length, at = 0, write = -1, copyFrom = 0;
        for (int k = 0; k < removed.Count && at < n; k++)
        {
            var r = removed[k];
            long order = r.m_order;
            int i = at;
            if (span[i].m_order < order)
            {
                int lo = at + 1, hi = n;
                while (lo < hi)
                {
                    int mid = (lo + hi) >> 1;
                    if (span[mid].m_order < order) lo = mid + 1; else hi = mid;
                }
                i = lo;
            }
            if (i >= n) break;
            at = i;
            if (span[i] != r) continue; // not on this list
            if (write < 0) write = i;
            else
            {
                span.Slice(copyFrom, i - copyFrom).CopyTo(span.Slice(write));
                write += i - copyFrom;
            }
            copyFrom = i + 1;
            at = i + 1;
        }
        if (write < 0) return;
        span.Slice(copyFrom, n - copyFrom).CopyTo(span.Slice(write));
        write += n - copyFrom;
        list.RemoveRange(write, n - write);
    }

    /// <summary>Removes a node and its subtree at once (scene loads; otherwise use Destroy).</summary>
    internal void RemoveNow(Node node, bool deferDetach = false)
    {
        if (node.IsRemoved) return;
        if (node.Parent == null) { if (!node.IsTemplate) m_roots.Remove(node); }
        else if (deferDetach) node.DetachDeferred(m_compactParents, m_detached);
        else node.DetachForRemoval();
        RemoveSubtree(node);
    }

    private void RemoveSubtree(Node node)
    {
        node.IsRemoved = true;
        if (!node.IsTemplate) NodeCount--;
        var cs = node.m_components;
        for (int i = 0; i < cs.Count; i++) RemoveComponent(cs[i]);
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--) RemoveSubtree(children[i]);
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsRemoved) return;
        if (ComponentHold.Holds(c)) c.m_hold!.m_anyRemoved = true;
        bool wasActive = c.m_effectiveActive;
        if (c.m_taskCount > 0) Tasks.StopOwnedBy(c);
        c.IsRemoved = true;
        if (c is Text) m_textsVersion++;
        m_anyRemoved = true;
        m_removedNow.Add(c);
        if (c is RigidBody)
        {
            if (!c.Node.IsTemplate) c.Node.m_bodies--;
            Physics.HierarchyChanged(c.Node);
        }
        if (c.m_drawList != null || c.m_drawStale) Draws.Unregister(c);
        if (c.m_sleep != Dormancy.AWAKE)
        {
            if (c.m_sleepIdle) Dormancy.IdleSleeperRemoved(c); else Dormancy.SleeperRemoved(c);
        }
        if (c.m_created && !c.Node.IsTemplate)
        {
            if (wasActive) { c.m_effectiveActive = false; try { c.OnDisabled(); } catch (Exception e) { Log.Exception(e, c); } }
            try { c.OnDestroyed(); } catch (Exception e) { Log.Exception(e, c); }
        }
    }

    /// <summary>Destroys at once every root not marked to survive (the first step of a scene load).</summary>
    internal void ClearSceneRoots()
    {
        for (int i = m_roots.Count - 1; i >= 0; i--)
        {
            if (i >= m_roots.Count) continue;
            var r = m_roots[i];
            if (!r.SurvivesSceneLoad) RemoveNow(r);
        }
        FlushDestroyed();
        m_anyRemoved = true;
        FlushDestroyed();
    }
}
