using System.Numerics;
using Strut.Engine;

/// <summary>
/// Stretches its UI rectangle by the anchors over exactly the screen's safe area, so the panel
/// under it keeps clear of notches and bars. It recomputes at the start and whenever the device
/// orientation changes; on the desktop a resized window (or a changed safe area) counts as such
/// a change too, since the anchors are fractions of the resolution.
/// </summary>
public sealed class PaddingSafeArea : Component
{
    /// <summary>Device orientations as the platform numbers them (0 unknown).</summary>
    public const int ORIENTATION_UNKNOWN = 0;

    private RectTransform? m_Rect;
    private int m_PrevOrientation;
    private PixelRect m_prevSafeArea;
    private int m_prevWidth;
    private int m_prevHeight;

    protected override void OnCreate() => m_Rect = GetComponent<RectTransform>();

    protected override void OnStart() => CheckSafeArea();

    protected override void OnUpdate() => CheckSafeArea();

    /// <summary>The platform's number for the engine's orientation (1 portrait ... 4 landscape right).</summary>
    public static int DeviceOrientation(ScreenOrientation o) => o switch
    {
        ScreenOrientation.Portrait => 1,
        ScreenOrientation.PortraitUpsideDown => 2,
        ScreenOrientation.LandscapeLeft => 3,
        ScreenOrientation.LandscapeRight => 4,
        _ => ORIENTATION_UNKNOWN,
    };

    private void CheckSafeArea()
    {
        var screen = World.Screen;
        int o = DeviceOrientation(screen.Orientation);
        var safe = screen.SafeArea;
        bool sameScreen = safe == m_prevSafeArea && screen.Width == m_prevWidth && screen.Height == m_prevHeight;
        if (o != ORIENTATION_UNKNOWN && o == m_PrevOrientation && sameScreen) return;
        m_PrevOrientation = o;
        m_prevSafeArea = safe;
        m_prevWidth = screen.Width;
        m_prevHeight = screen.Height;
        if (m_Rect == null) return;
        float w = screen.Width, h = screen.Height;
        m_Rect.SizeDelta = Vector2.Zero;
        m_Rect.AnchorMax = new Vector2(safe.XMax / w, safe.YMax / h);
        m_Rect.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
    }
}
