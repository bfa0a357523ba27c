// STUB: owned by ui; replaced at merge.
using Strut.Engine;

/// <summary>Stand-in title: a tap anywhere while the main loop waits for it completes the title.</summary>
public sealed class TitleUI : Component
{
    public readonly CallbackList OnCompleteEvent = new();
    private bool m_isShown = true;

    public bool IsFadeing => false;

    public void StartFadeIn(float fadeTime, float delay) => m_isShown = true;

    protected override void OnUpdate()
    {
        if (!m_isShown || OnCompleteEvent.Count == 0 || !World.Input.PointerPressed) return;
        m_isShown = false;
        World.Log.Info("title tapped");
        OnCompleteEvent.Invoke();
        OnCompleteEvent.Clear();
    }
}
