using System.Numerics;
using Strut.Engine;

/// <summary>
/// Readable gate signs from afar. While the names and level numbers of the next gate group ahead
/// of her would be drawn smaller than the minimum text height (12 px at 100 % text size, grown
/// with the text size), each gate of the group in view gets a tag on the screen at its sign's
/// place: a small opaque plate with the part's name and her level of it, at the minimum height.
/// As the signs grow past the minimum the tags keep the signs' own size and fade out, so the
/// hand-over does not jump. Three tags, made once; nothing is allocated per frame.
/// </summary>
public sealed class GateTags : Component
{
    public const float MIN_TEXT_PX = 12f;
    /// <summary>The tags fade out while the signs' text grows from the minimum to this much of it.</summary>
    public const float FADE_END = 1.12f;
    /// <summary>A group's tags show once its gates stand at least this share of a tag's width apart on the screen (nearer they would pile up).</summary>
    public const float MIN_SPREAD = 0.6f;
    /// <summary>Plate margin round the text and gap between the name and the number, in capital heights.</summary>
    public const float MARGIN = 0.45f, LINE_GAP = 0.35f;
    /// <summary>Least gap between two tags, in capital heights.</summary>
    public const float TAG_GAP = 0.3f;

    /// <summary>One tag: a plate, the part's name above, the level below.</summary>
    public sealed class Tag
    {
        [Designer] public RectTransform? m_rect;
        [Designer] public Image? m_plate;
        [Designer] public Image? m_name;
        [Designer] public Text? m_number;
        internal Gate? m_gate;
        internal float m_x, m_y, m_width, m_height, m_capitalPx, m_alpha;
        internal bool m_shown;
        internal float m_nameWidth, m_numberWidth, m_numberCaps;

        /// <summary>The gate tagged while shown (null when hidden).</summary>
        public Gate? Gate => m_shown ? m_gate : null;
        /// <summary>Capital height of the tag's text in pixels.</summary>
        public float CapitalPx => m_capitalPx;
        public float Alpha => m_shown ? m_alpha : 0f;
        /// <summary>The plate on the screen in pixels (origin bottom-left).</summary>
        public PixelRect ScreenRect => new(m_x - m_width * 0.5f, m_y - m_height * 0.5f, m_width, m_height);
    }

    [Designer] internal Stage? m_stage;
    [Designer] internal Player? m_player;
    [Designer] internal Camera? m_camera;
    [Designer] internal Canvas? m_canvas;
    [Designer] internal Tag[] m_tags = Array.Empty<Tag>();
    /// <summary>Share of a name or digit sprite's height its capitals take.</summary>
    [Designer] internal float m_nameCapitalShare = 1f, m_digitCapitalShare = 1f;

    // Made with the tags (a static would be made at the run's first tag, in play).
    private readonly string[] m_levels = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    private readonly CourseGates m_course = new();

    public IReadOnlyList<Tag> Tags => m_tags;

    protected override void OnCreate()
    {
        for (int i = 0; i < m_tags.Length; i++) Hide(m_tags[i]);
    }

    protected override void OnLateUpdate() => Place();

    private void Place()
    {
        int n = 0;
        if (m_stage.IsAlive() && m_player.IsAlive() && m_camera.IsAlive() && m_canvas.IsAlive()
            && m_player!.CurrentState == Player.State.Run)
            n = Measure();
        for (int i = n; i < m_tags.Length; i++) Hide(m_tags[i]);
        if (n == 0) return;

        // Tags that would overlap move apart, each pair by as much.
        for (int pass = 0; pass < 3; pass++)
            for (int i = 1; i < n; i++)
            {
                Tag a = m_tags[i - 1], b = m_tags[i];
                float overlap = a.m_x + a.m_width * 0.5f + TAG_GAP * a.m_capitalPx - (b.m_x - b.m_width * 0.5f);
                if (overlap <= 0f) continue;
                a.m_x -= overlap * 0.5f;
                b.m_x += overlap * 0.5f;
            }
        // The row stays on the screen (a side gate's tag near the edge, or pushed past it).
        int w = World.Screen.Width, h = World.Screen.Height;
        float left = m_tags[0].m_x - m_tags[0].m_width * 0.5f, right = m_tags[n - 1].m_x + m_tags[n - 1].m_width * 0.5f;
        float shift = left < 0f ? -left : right > w ? w - right : 0f;
        for (int i = 0; i < n; i++)
        {
            var t = m_tags[i];
            t.m_x += shift;
            t.m_y = Math.Clamp(t.m_y, t.m_height * 0.5f, MathF.Max(t.m_height * 0.5f, h - t.m_height * 0.5f));
            Show(t);
        }
    }

    /// <summary>Fills the first tags with the next group's gates whose text is too small; returns how many.</summary>
    private int Measure()
    {
        var gates = m_stage!.CreateGateList;
        m_course.Refresh(m_stage, gates);
        float herZ = m_player!.MyTransform.Position.Z;
        int group = m_course.NextGroup(gates, herZ);
        if (group < 0) return 0;

        float minPx = MIN_TEXT_PX * World.Settings.UiScale / 100f;
        int w = World.Screen.Width, h = World.Screen.Height, n = 0;
        float widest = 0f, closest = float.MaxValue, lastX = float.NaN;
        m_course.GroupRange(group, out int first, out int end);
        for (int k = first; k < end && n < m_tags.Length; k++)
        {
            var g = gates[m_course.GroupMember(k)];
            if (!g.IsAlive() || g.GateGroupId != group || g.IsPassedGate || !g.Node.ActiveInHierarchy) continue;
            var icon = g.m_panelIcon;
            var name = icon?.m_nameRenderer;
            var digit = FirstDigit(g);
            if (icon == null || name?.Sprite == null || digit?.Sprite == null) continue;
            var at = m_camera!.WorldToScreenPoint(icon.Node.Position);
            if (at.Z <= 0f || at.X < 0f || at.X > w || at.Y < 0f || at.Y > h) continue;
            float px = MathF.Min(ProjectedHeight(name, out var nameAt) * m_nameCapitalShare, ProjectedHeight(digit, out _) * m_digitCapitalShare);
            if (px >= FADE_END * minPx) continue;

            var tag = m_tags[n++];
            if (tag.m_gate != g)
            {
                tag.m_gate = g;
                tag.m_name!.Sprite = name.Sprite;
                // Between steps the tag moves with the sign as it is drawn.
                World.DrawPoses.FollowOnScreen(tag.m_rect!.Node, icon.Node, m_camera);
            }
            int level = Math.Clamp((int)MathF.Floor(g.PanelGauge + 1e-3f), 0, m_levels.Length - 1);
            var levelText = m_levels[level];
            if (tag.m_number!.Value != levelText) tag.m_number.Value = levelText;

            float caps = MathF.Max(minPx, px);
            // The number in the pixel font at whole screen pixels a font pixel, never under the minimum.
            var font = World.Ui.Font;
            int capRows = font?.CapHeight ?? 7;
            tag.m_numberCaps = caps >= capRows ? MathF.Ceiling(caps / capRows) * capRows : caps;
            tag.m_capitalPx = MathF.Min(caps, tag.m_numberCaps);
            tag.m_alpha = MathEx.Clamp01((FADE_END * minPx - px) / ((FADE_END - 1f) * minPx));
            float nameH = caps / m_nameCapitalShare, numberH = tag.m_numberCaps;
            tag.m_nameWidth = nameH * Aspect(name.Sprite);
            tag.m_numberWidth = (font?.MeasureWidth(levelText) ?? 5) * tag.m_numberCaps / capRows;
            tag.m_width = MathF.Max(tag.m_nameWidth, tag.m_numberWidth) + 2f * MARGIN * caps;
            tag.m_height = nameH + numberH + (2f * MARGIN + LINE_GAP) * caps;
            // The tag's name lies on the sign's name, so while the tag fades the two are one.
            tag.m_x = nameAt.X;
            tag.m_y = nameAt.Y - (tag.m_height * 0.5f - MARGIN * caps - nameH * 0.5f);
            widest = MathF.Max(widest, tag.m_width);
            if (!float.IsNaN(lastX)) closest = MathF.Min(closest, MathF.Abs(at.X - lastX));
            lastX = at.X;
        }
        // A group still far off would only pile its tags up: its signs stay as they are.
        // (Measured at 100 % text size: a larger text size pushes the tags further apart instead.)
        if (n > 1 && closest < MIN_SPREAD * widest * 100f / World.Settings.UiScale) return 0;
        return n;
    }

    private static SpriteRenderer? FirstDigit(Gate g)
    {
        var panels = g.Panels;
        if (panels == null || panels.Count == 0) return null;
        var places = panels[0].m_number?.m_spd;
        return places != null && places.Length > 0 ? places[0].m_spriteRenderer : null;
    }

    private static float Aspect(Sprite? s) => s == null || s.Rect.Height <= 0 ? 1f : s.Rect.Width / s.Rect.Height;

    /// <summary>Height in pixels of a sprite's quad as the camera sees it.</summary>
    private float ProjectedHeight(SpriteRenderer sr, out Vector2 middle)
    {
        middle = default;
        float half = sr.Sprite!.WorldSize.Y * 0.5f;
        var top = m_camera!.WorldToScreenPoint(sr.Node.TransformPoint(new Vector3(0f, half, 0f)));
        var bottom = m_camera.WorldToScreenPoint(sr.Node.TransformPoint(new Vector3(0f, -half, 0f)));
        if (top.Z <= 0f || bottom.Z <= 0f) return 0f;
        middle = new Vector2(top.X + bottom.X, top.Y + bottom.Y) * 0.5f;
        return Vector2.Distance(new Vector2(top.X, top.Y), new Vector2(bottom.X, bottom.Y));
    }

    private void Show(Tag tag)
    {
        var canvas = m_canvas!;
        float scale = MathF.Max(1e-4f, canvas.Scale);
        var rect = tag.m_rect!;
        var parent = rect.Node.Parent?.GetComponent<RectTransform>();
        var origin = parent != null ? parent.CanvasRect.Min : Vector2.Zero;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(tag.m_x, tag.m_y)) - origin;
        rect.SizeDelta = new Vector2(tag.m_width, tag.m_height) / scale;

        float caps = tag.m_capitalPx, nameH = caps / m_nameCapitalShare, numberH = tag.m_numberCaps;
        float top = tag.m_height * 0.5f - MARGIN * caps;
        Lay(tag.m_name!, tag.m_nameWidth, nameH, top - nameH * 0.5f, scale);
        var number = tag.m_number!;
        Lay(number, tag.m_numberWidth + caps, numberH, top - nameH - LINE_GAP * caps - numberH * 0.5f, scale);
        var font = World.Ui.Font;
        float fontSize = numberH / scale * (font != null && font.CapHeight > 0 ? font.Height / (float)font.CapHeight : 1f);
        if (number.FontSize != fontSize) number.FontSize = fontSize;

        var fade = new Color(1f, 1f, 1f, tag.m_alpha);
        tag.m_plate!.Color = fade;
        tag.m_name!.Color = fade;
        tag.m_number!.Color = tag.m_number.Color.WithAlpha(tag.m_alpha);
        if (!tag.m_shown)
        {
            tag.m_shown = true;
            rect.Node.SetActive(true);
        }
    }

    private static void Lay(Graphic graphic, float width, float height, float y, float scale)
    {
        var rt = graphic.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(0f, y / scale);
        rt.SizeDelta = new Vector2(width, height) / scale;
    }

    private static void Hide(Tag tag)
    {
        if (tag.m_rect == null) return;
        if (tag.m_shown || tag.m_rect.Node.ActiveSelf) tag.m_rect.Node.SetActive(false);
        tag.m_shown = false;
    }

    /// <summary>
    /// The built gates looked up by place and by group, surveyed once a build: a long course holds
    /// hundreds of groups, and the next one ahead of her is all a frame needs. Gates stand where
    /// the build put them (passed, they only shrink); one found away from its surveyed spot has
    /// the course surveyed anew.
    /// </summary>
    private sealed class CourseGates
    {
        private readonly record struct Spot(float Z, int Index);
        private readonly record struct Member(int Group, int Index);

        private static readonly Comparison<Spot> s_bySpot = static (a, b) =>
        {
            int c = a.Z.CompareTo(b.Z);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        };
        private static readonly Comparison<Member> s_byGroup = static (a, b) =>
        {
            int c = a.Group.CompareTo(b.Group);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        };

        // Live gates with a place, by (z, place in the list); every live gate by (group, place in the list).
        private Spot[] m_spots = Array.Empty<Spot>();
        private Member[] m_members = Array.Empty<Member>();
        private int m_spotCount, m_memberCount;
        private Gate? m_first;
        private int m_count = -1, m_builds = -1;

        public void Refresh(Stage stage, IReadOnlyList<Gate> gates)
        {
            var first = gates.Count > 0 ? gates[0] : null;
            if (first == m_first && gates.Count == m_count && stage.BuildCount == m_builds) return;
            m_first = first;
            m_count = gates.Count;
            m_builds = stage.BuildCount;
            Survey(gates);
        }

        private void Survey(IReadOnlyList<Gate> gates)
        {
            int n = gates.Count;
            if (m_spots.Length < n) m_spots = new Spot[n];
            if (m_members.Length < n) m_members = new Member[n];
            m_spotCount = m_memberCount = 0;
            for (int i = 0; i < n; i++)
            {
                var g = gates[i];
                if (!g.IsAlive()) continue; // a removed gate never comes back
                m_members[m_memberCount++] = new Member(g.GateGroupId, i);
                float z = g.Node.Position.Z;
                if (!float.IsNaN(z)) m_spots[m_spotCount++] = new Spot(z, i);
            }
            m_spots.AsSpan(0, m_spotCount).Sort(s_bySpot);
            m_members.AsSpan(0, m_memberCount).Sort(s_byGroup);
        }

        /// <summary>
        /// The group of the nearest standing gate ahead of z (the first in the list among equally
        /// near ones), or -1.
        /// </summary>
        public int NextGroup(IReadOnlyList<Gate> gates, float z)
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                int lo = 0, hi = m_spotCount;
                while (lo < hi)
                {
                    int mid = (lo + hi) >> 1;
                    if (m_spots[mid].Z > z) hi = mid; else lo = mid + 1;
                }
                bool moved = false;
                for (int i = lo; i < m_spotCount; i++)
                {
                    var g = gates[m_spots[i].Index];
                    if (!g.IsAlive() || g.IsPassedGate || !g.Node.ActiveInHierarchy) continue;
                    if (g.Node.Position.Z != m_spots[i].Z) { moved = true; break; }
                    return g.GateGroupId;
                }
                if (!moved) return -1;
                Survey(gates);
            }
            return -1;
        }

        /// <summary>Where the group's gates lie among the members, in list order.</summary>
        public void GroupRange(int group, out int first, out int end)
        {
            int lo = 0, hi = m_memberCount;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (m_members[mid].Group < group) lo = mid + 1; else hi = mid;
            }
            first = lo;
            while (lo < m_memberCount && m_members[lo].Group == group) lo++;
            end = lo;
        }

        public int GroupMember(int k) => m_members[k].Index;
    }
}
