using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// The screen overlays of a world: every enabled <see cref="Canvas"/>, their graphics in draw
/// order, the pointer's way into the controls and the layout groups. The world runs it twice a
/// frame: <see cref="Update"/> right after input is sampled (hit testing, presses, drags, clicks
/// and typing, so a click's handlers run before the frame's ticks) and <see cref="LateUpdate"/>
/// at the end of the frame (layout, then the draw list the window paints).
/// <para>
/// Draw order: canvases by sort order, each tree depth first with a node before its children.
/// Hit testing walks the same list backwards, so the top-most canvas and the last-drawn graphic
/// win. Graphics under a canvas group that does not block raycasts are skipped. Nothing here
/// allocates per frame.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly World m_world;
    private readonly List<Canvas> m_canvases = new();
    private readonly List<UiDrawItem> m_draw = new();
    private long m_registrations;
    private Selectable? m_pressed;
    private InputField? m_focused;

    internal UiSystem(World world) { m_world = world; }

    /// <summary>The font every text of this world's screens is drawn in (null: the window's own).</summary>
    public BitmapFont? Font { get; set; }

    /// <summary>The pointer is over a raycast target of some canvas (this frame's position).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The press now held began over a raycast target (false when nothing is held).</summary>
    public bool IsPressOverUi { get; private set; }

    /// <summary>The top-most raycast target under the pointer, or null.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    /// <summary>The control that took the current press, or null.</summary>
    public Selectable? PressedControl => m_pressed;

    /// <summary>The input field being edited, or null.</summary>
    public InputField? FocusedField => m_focused;

    /// <summary>Enabled canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Graphics in draw order as of the last update (what the window paints).</summary>
    public IReadOnlyList<UiDrawItem> DrawList => m_draw;

    internal void Register(Canvas canvas)
    {
        if (m_canvases.Contains(canvas)) return;
        canvas.m_registration = ++m_registrations;
        m_canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => m_canvases.Remove(canvas);

    /// <summary>Focuses an input field (null: none); the previous one ends its edit.</summary>
    public void Focus(InputField? field)
    {
        if (m_focused == field) return;
        var old = m_focused;
        m_focused = field;
        if (old.IsAlive()) old!.SetFocused(false);
        if (field != null) field.SetFocused(true);
    }

    /// <summary>Hit testing, pointer events and typing for this frame.</summary>
    internal void Update()
    {
        RebuildDrawList();
        var input = m_world.Input;
        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        HoveredGraphic = hit;
        IsPointerOverUi = hit != null;
        if (!m_pressed.IsAlive()) m_pressed = null;
        if (!m_focused.IsAlive()) m_focused = null;

        if (input.PointerPressed)
        {
            IsPressOverUi = hit != null;
            var target = ControlOf(hit);
            if (m_focused != null && target != m_focused) Focus(null);
            m_pressed = target != null && target.IsInteractable() ? target : null;
            if (m_pressed != null)
            {
                m_pressed.IsPressed = true;
                m_pressed.OnPointerDown(pos);
            }
        }
        else if (input.PointerHeld)
        {
            if (m_pressed != null && m_pressed.IsActiveAndEnabled) m_pressed.OnDrag(pos);
        }

        if (input.PointerReleased)
        {
            var pressed = m_pressed;
            m_pressed = null;
            IsPressOverUi = false;
            if (pressed != null)
            {
                pressed.IsPressed = false;
                pressed.OnPointerUp(pos);
                if (ControlOf(hit) == pressed && pressed.IsInteractable()) pressed.OnPointerClick();
            }
        }
        else if (!input.PointerHeld) IsPressOverUi = false;

        var typed = input.TypedChars;
        if (m_focused != null && typed.Length > 0 && m_focused.Type(typed)) Focus(null);

        if (m_focused == null && IsSubmitPressed(input, m_world.Settings)) Submit();
    }

    /// <summary>
    /// A confirm key or pad button of the player's map, or Enter (which always works), went down
    /// this frame; never with Alt held (Alt+Enter is the window's).
    /// </summary>
    public static bool IsSubmitPressed(InputPort input, GameSettings settings)
    {
        return !input.AltDuringFrame && (input.GetKeyDown(Key.Enter) || settings.WasPressed(input, GameAction.Confirm));
    }

    /// <summary>
    /// Presses the top-most shown main button (<see cref="Button.IsDefault"/>) the way a click on
    /// its middle would: a cover above it, a group that lets taps through or a button that is not
    /// interactable makes it do nothing, as it would to a click. True when a button was clicked.
    /// </summary>
    public bool Submit()
    {
        for (int i = m_draw.Count - 1; i >= 0; i--)
        {
            var g = m_draw[i].Graphic;
            if (g.IsRemoved || ControlOf(g) is not Button { IsDefault: true } b || b.TargetGraphic != g || !b.IsActiveAndEnabled) continue;
            return ClickAtMiddle(b);
        }
        return false;
    }

    /// <summary>Clicks a control through the pointer's path: only when its middle is hit and it is interactable.</summary>
    public bool ClickAtMiddle(Selectable control)
    {
        var rt = (control.TargetGraphic ?? control.GetComponent<Graphic>())?.RectTransform;
        if (rt == null) return false;
        var r = rt.ScreenRect;
        var middle = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (ControlOf(Raycast(middle)) != control || !control.IsInteractable()) return false;
        control.OnPointerClick();
        return true;
    }

    /// <summary>Layout and the draw list, at the end of the frame.</summary>
    internal void LateUpdate()
    {
        SortCanvases();
        for (int i = 0; i < m_canvases.Count; i++) LayoutTree(m_canvases[i].Node);
        RebuildDrawList();
    }

    /// <summary>Runs layout and rebuilds the draw list now (builders and tests that look before a frame ends).</summary>
    public void Refresh() => LateUpdate();

    /// <summary>The top-most raycast target at a window pixel, or null.</summary>
    public Graphic? Raycast(Vector2 pixel)
    {
        for (int i = m_draw.Count - 1; i >= 0; i--)
        {
            var item = m_draw[i];
            if (!item.BlocksRaycasts) continue;
            var g = item.Graphic;
            if (!g.RaycastTarget || g.IsRemoved) continue;
            var rt = g.RectTransform;
            if (rt != null && rt.ScreenRect.Contains(pixel)) return g;
        }
        return null;
    }

    /// <summary>The control at or above a graphic's node within its canvas.</summary>
    public static Selectable? ControlOf(Graphic? graphic)
    {
        if (graphic == null) return null;
        for (Node? n = graphic.Node; n != null; n = n.Parent)
        {
            var s = n.GetComponent<Selectable>();
            if (s != null && s.Enabled) return s;
            if (n.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, m_canvases[j])) { m_canvases[j + 1] = m_canvases[j]; j--; }
            m_canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.m_registration < b.m_registration;

    private void RebuildDrawList()
    {
        SortCanvases();
        m_draw.Clear();
        for (int i = 0; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            if (c.IsRemoved || !c.IsActiveAndEnabled) continue;
            Collect(c.Node, c, 1f, true, null, null, 1f, isRoot: true);
        }
    }

    private void Collect(Node node, Canvas canvas, float alpha, bool blocks, RectTransform? clip, CanvasGroup? layer, float layerAlpha, bool isRoot)
    {
        if (!node.ActiveSelf || node.IsRemoved || node.IsDestroyPending) return;
        var cs = node.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!isRoot && c is Canvas) return; // a nested canvas is drawn as a root of its own
            if (c is CanvasGroup g && g.Enabled && !g.IsRemoved)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                if (layer == null && g.FadeAsOneLayer)
                {
                    layer = g;
                    layerAlpha = alpha;
                }
            }
            if (c is RectMask mask && mask.Enabled && !mask.IsRemoved) clip = node.GetComponent<RectTransform>() ?? clip;
        }
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Graphic gr && gr.Enabled && !gr.IsRemoved) m_draw.Add(new UiDrawItem(gr, canvas, alpha, blocks, clip, layer, layerAlpha));
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), canvas, alpha, blocks, clip, layer, layerAlpha, false);
    }

    private static void LayoutTree(Node node)
    {
        if (!node.ActiveSelf || node.IsRemoved) return;
        var group = node.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) group.SetLayout();
        for (int i = 0; i < node.ChildCount; i++) LayoutTree(node.GetChild(i));
    }
}
