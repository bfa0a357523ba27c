using Strut.Engine;

namespace Strut.Content.Sound;

/// <summary>
/// Chooses the music from where the main loop is: the title tune from the stage's start to the
/// run, the running tune through the run and the goal, and when "Clear" or "Miss" sounds the
/// tune ducks under it, then gives way to a short ending played once. Next or Retry bring the
/// title tune back. Cues follow game time, so a seeded play traces the same cues.
/// </summary>
public sealed class MusicDirector : Component
{
    public enum Cue { None, Title, Run, Duck, ClearEnding, MissEnding }

    /// <summary>Cross-fade between the title and the running tune.</summary>
    public const float CROSS_FADE = 0.8f;
    /// <summary>Duck level and how fast it is reached, under the ending effects.</summary>
    public const float DUCK_LEVEL = 0.2f;
    public const float DUCK_SECONDS = 0.08f;
    /// <summary>How long before the effect ends the ending starts fading in (its fade length).</summary>
    public const float ENDING_FADE = 0.3f;

    [Designer] internal GameMain? m_main;

    private Cue m_cue;
    private bool m_started;
    private Cue m_endingCue;
    private float m_endingIn;
    private Action<AudioClip>? m_onPlayed;

    public Cue Current => m_cue;

    protected override void OnCreate()
    {
        m_onPlayed = OnEffectPlayed;
        World.Audio.Played.Subscribe(m_onPlayed);
    }

    protected override void OnDestroyed()
    {
        if (m_onPlayed != null) World.Audio.Played.Unsubscribe(m_onPlayed);
    }

    protected override void OnUpdate()
    {
        if (m_main == null) return;
        Cue wanted = m_cue;
        switch (m_main.CurrentState)
        {
            case GameMain.GameState.Init:
            case GameMain.GameState.LoadWait:
            case GameMain.GameState.FadeIn:
            case GameMain.GameState.FadeInWait:
            case GameMain.GameState.Title:
            case GameMain.GameState.TitleWait:
                wanted = Cue.Title;
                m_endingCue = Cue.None;
                break;
            case GameMain.GameState.Game:
            case GameMain.GameState.Goal:
                wanted = Cue.Run;
                break;
            default:
                if (m_endingCue != Cue.None && m_cue == Cue.Duck)
                {
                    m_endingIn -= World.Time.DeltaTime;
                    if (m_endingIn <= 0f) wanted = m_endingCue;
                }
                break;
        }
        if (wanted != m_cue) Change(wanted);
        // A tune not made yet is started once it is.
        if (!m_started) m_started = Start(m_cue);
    }

    private void OnEffectPlayed(AudioClip clip)
    {
        if (m_cue != Cue.Run) return;
        bool clear = clip.Name == GameDefine.SE_CLEAR;
        if (!clear && clip.Name != GameDefine.SE_MISS) return;
        m_endingCue = clear ? Cue.ClearEnding : Cue.MissEnding;
        m_endingIn = MathF.Max(0f, clip.Length - ENDING_FADE);
        Change(Cue.Duck);
    }

    private void Change(Cue cue)
    {
        m_cue = cue;
        var trace = World.Trace;
        if (trace.Enabled) trace.Begin("music").Field("cue", cue).Write();
        m_started = Start(cue);
    }

    /// <summary>Puts the cue on the voice; false when its tune is not made yet.</summary>
    private bool Start(Cue cue)
    {
        var music = World.Audio.Music;
        switch (cue)
        {
            case Cue.Duck:
                music.Duck(DUCK_LEVEL, DUCK_SECONDS);
                return true;
            case Cue.None:
                return true;
        }
        var clip = GameMusic.TryGet(cue switch
        {
            Cue.Title => GameMusic.TITLE,
            Cue.Run => GameMusic.RUN,
            Cue.ClearEnding => GameMusic.CLEAR_ENDING,
            _ => GameMusic.MISS_ENDING,
        });
        if (clip == null) return false;
        bool ending = cue is Cue.ClearEnding or Cue.MissEnding;
        music.Play(clip, loop: !ending, ending ? ENDING_FADE : CROSS_FADE);
        music.Duck(1f, ending ? ENDING_FADE : 0f);
        return true;
    }
}
