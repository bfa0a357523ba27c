using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// The pause screen: Esc or the pause keys of the player's map (P, the pad's Start) toggle it,
/// and losing the window's focus (or being minimised) opens it, as does a stall (the host saw the
/// game stand still: a process stopped, a machine that slept; the world is paused before the step
/// that follows it, so nothing of the play runs in between); regaining focus leaves it open
/// until Resume. While it is open the world is paused (nothing of the play runs and no time
/// passes). Up and Down (W/S, the d-pad) choose between Resume, Quit and Settings; Enter, Space
/// or the pad's A presses the chosen one, as a click does; the pad's B resumes. While the
/// settings screen is open over it, it waits. Quit ends the process with exit 0. The first one made registers itself and survives
/// scene loads; later ones destroy themselves.
/// </summary>
[RunsWhilePaused]
public sealed class PauseMenu : Component
{
    public const string PAUSED_TEXT = "PAUSED";
    /// <summary>Why the screen opened or closed: the `reason` of the `paused` trace line.</summary>
    public const string REASON_KEY = "key", REASON_FOCUS = "focus", REASON_MINIMISED = "minimised", REASON_STALL = "stall", REASON_BUTTON = "button";
    private static readonly Color CHOSEN_TINT = Color.White;
    private static readonly Color OTHER_TINT = new(0.72f, 0.72f, 0.76f, 1f);

    [Designer] internal Node? m_overlay;
    [Designer] internal Button? m_resumeButton;
    [Designer] internal Button? m_quitButton;
    [Designer] internal Button? m_settingsButton;
    private bool m_wasFocused = true;
    private bool m_wasMinimized;
    private readonly Action m_onResume;
    private readonly Action m_onQuit;
    private readonly Action m_onSettings;

    public PauseMenu()
    {
        m_onResume = ResumeByButton;
        m_onQuit = Quit;
        m_onSettings = OpenSettings;
    }

    public static PauseMenu? Instance
        => World.CurrentOrNull is { } w && w.TryGetSingleton<PauseMenu>(out var p) ? p : null;

    public bool IsOpen => World.IsPaused;

    /// <summary>The button Enter presses now (Resume when the screen opens).</summary>
    public Button? Chosen
        => m_quitButton != null && m_quitButton.IsDefault ? m_quitButton
         : m_settingsButton != null && m_settingsButton.IsDefault ? m_settingsButton : m_resumeButton;

    protected override void OnCreate()
    {
        if (World.TryGetSingleton<PauseMenu>(out var registered) && registered != this && registered.Node.IsAlive())
        {
            World.Destroy(Node);
            return;
        }
        World.SetSingleton(this);
        World.DontDestroyOnLoad(Node);
        m_resumeButton?.OnClick.Subscribe(m_onResume);
        m_quitButton?.OnClick.Subscribe(m_onQuit);
        m_settingsButton?.OnClick.Subscribe(m_onSettings);
        m_overlay?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        // Esc always works, whatever the map says.
        bool toggle = input.GetKeyDown(Key.Escape) || World.Settings.WasPressed(input, GameAction.Pause);
        bool lostFocus = m_wasFocused && !input.Focused;
        bool minimised = !m_wasMinimized && input.Minimized;
        m_wasFocused = input.Focused;
        m_wasMinimized = input.Minimized;
        // The settings screen over this one has the keys (the world is paused under it already).
        if (SettingsMenu.Of(World) is { HasTheKeys: true }) return;
        // A start held by bad data has no play to pause: its card has the keys (Esc quits).
        if (DataFaultPanel.Of(World) is { IsShown: true }) return;

        // The world paused itself for the stall: the screen comes up now.
        if (input.Stalled && !m_shown)
        {
            Open(REASON_STALL);
            return;
        }
        if (!World.IsPaused)
        {
            if (toggle) Pause(REASON_KEY);
            else if (minimised) Pause(REASON_MINIMISED);
            else if (lostFocus) Pause(REASON_FOCUS);
            return;
        }
        if (toggle)
        {
            Resume(REASON_KEY);
            return;
        }
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetPadDown(PadButtons.DpadUp)) Choose(Next(-1));
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetPadDown(PadButtons.DpadDown)) Choose(Next(1));
        else if (input.GetPadDown(PadButtons.East)) Resume(REASON_KEY);
    }

    private bool m_shown;

    /// <summary>Pauses the world from the next frame and shows the screen (nothing when already paused).</summary>
    public void Pause() => Pause(REASON_KEY);

    private void Pause(string reason)
    {
        if (World.IsPaused) return;
        Open(reason);
    }

    private void Open(string reason)
    {
        World.IsPaused = true;
        m_shown = true;
        m_overlay?.SetActive(true);
        Choose(m_resumeButton);
        TracePaused(true, reason);
    }

    /// <summary>Hides the screen; the play goes on from the next frame exactly where it stopped.</summary>
    public void Resume() => Resume(REASON_BUTTON);

    private void Resume(string reason)
    {
        if (!World.IsPaused) return;
        World.IsPaused = false;
        m_shown = false;
        m_overlay?.SetActive(false);
        TracePaused(false, reason);
    }

    private void ResumeByButton() => Resume(REASON_BUTTON);

    private void Quit() => GameContent.GetSession(World)?.RequestExit(0, null);

    private void OpenSettings() => SettingsMenu.Of(World)?.Open();

    /// <summary>The button above (-1) or below (+1) the chosen one, top to bottom Resume, Quit, Settings (no wrap).</summary>
    private Button? Next(int by)
    {
        var chosen = Chosen;
        if (by < 0) return chosen == m_settingsButton ? m_quitButton : m_resumeButton;
        return chosen == m_resumeButton ? m_quitButton : m_settingsButton ?? m_quitButton;
    }

    private void Choose(Button? button)
    {
        if (button == null) return;
        SetChosen(m_resumeButton, button == m_resumeButton);
        SetChosen(m_quitButton, button == m_quitButton);
        SetChosen(m_settingsButton, button == m_settingsButton);
    }

    private static void SetChosen(Button? b, bool chosen)
    {
        if (b == null) return;
        b.IsDefault = chosen;
        // Late ticks do not run while paused, so the tint is set here.
        if (b.TargetGraphic != null) b.TargetGraphic.Tint = chosen ? CHOSEN_TINT : OTHER_TINT;
        b.Node.LocalScale = chosen ? new System.Numerics.Vector3(1.06f) : System.Numerics.Vector3.One;
    }

    private void TracePaused(bool on, string reason)
    {
        var trace = World.Trace;
        if (!trace.Enabled) return;
        trace.Begin("paused").Field("on", on).Field("reason", reason).Write();
    }
}
