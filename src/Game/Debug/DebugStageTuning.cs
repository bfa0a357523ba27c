using System.Collections;
using Strut.Engine;

namespace Debugs.Samples
{
    /// <summary>
    /// The rows a designer tuning stages wants: a stage slider that forces the stage and replays
    /// (through the screen fade, as the result screen's Retry does: the new stage applies once the
    /// cover is full, and a drag across several stages makes one replay of the last),
    /// the girl's forward speed, whether a thorn drops all carried money, and deleting the save
    /// file. The menu outlives the game scene, so every row looks the game up when it is used;
    /// <see cref="Refresh"/> pulls the scene's current values in (the menu calls it when it opens).
    /// </summary>
    public sealed class DebugStageTuning
    {
        public const string STAGE_SLIDER = "Stage";
        public const string SPEED_SLIDER = "Forward speed";
        public const string DROP_ALL_TOGGLE = "Drop all money";
        public const string DELETE_SAVE_BUTTON = "Delete save data";
        public const float SPEED_MIN = 1f;
        public const float SPEED_MAX = 60f;

        private static readonly PlayerParam s_defaults = new();

        private readonly World m_world;
        private readonly DebugMenu m_menu;
        private readonly Action m_applyPendingStage;
        /// <summary>The stage to play once the screen is covered (0: none waiting).</summary>
        private int m_pendingStage;
        private DebugIntSlider? m_stage;
        private DebugFloatSlider? m_speed;
        private DebugToggle? m_dropAll;

        private DebugStageTuning(DebugMenu menu)
        {
            m_world = menu.World;
            m_menu = menu;
            m_applyPendingStage = ApplyPendingStage;
        }

        public DebugIntSlider? StageSlider => m_stage;
        public DebugFloatSlider? SpeedSlider => m_speed;
        public DebugToggle? DropAllToggle => m_dropAll;

        /// <summary>Adds the rows into the menu's current container.</summary>
        public static DebugStageTuning Add(DebugMenu menu)
        {
            var t = new DebugStageTuning(menu);
            t.m_stage = menu.AddIntSlider(STAGE_SLIDER, t.GetStage, t.SetStage, 1, Math.Max(1, t.StageMax()));
            t.m_speed = menu.AddFloatSlider(SPEED_SLIDER, t.GetSpeed, t.SetSpeed, SPEED_MIN, SPEED_MAX);
            t.m_dropAll = menu.AddToggle(DROP_ALL_TOGGLE, t.GetDropAll, t.SetDropAll);
            menu.AddButton(DELETE_SAVE_BUTTON, t.DeleteSave);
            return t;
        }

        /// <summary>Pulls the game's current values into the rows (the stage range included).</summary>
        public void Refresh()
        {
            var slider = m_stage?.Slider;
            if (slider != null) slider.MaxValue = Math.Max(1, StageMax());
            m_stage?.UpdateValue(false);
            m_speed?.UpdateValue(false);
            m_dropAll?.UpdateValue(false);
        }

        // ---- stage ----

        private int StageMax() => DebugGameHooks.FindGameParam(m_world)?.StageMax ?? 1;

        private int GetStage() => m_pendingStage > 0 ? m_pendingStage : DebugGameHooks.FindGameParam(m_world)?.CurrentStage ?? 1;

        private void SetStage(int stage)
        {
            var param = DebugGameHooks.FindGameParam(m_world);
            // The forced update at creation and refreshes report the stage being played: no replay then.
            if (param == null || GetStage() == stage) return;
            if (FadeMain.Instance == null || !DebugGameHooks.HasResultScreen(m_world))
            {
                // Nothing to cover the change with (or nothing to replay): switch at once.
                m_pendingStage = 0;
                param.ForceStage(stage);
                DebugGameHooks.Replay(m_world);
                return;
            }
            bool waiting = m_pendingStage > 0;
            m_pendingStage = stage;
            if (!waiting) m_menu.StartTask(CoverThenReplay());
        }

        // A fade already running (the play's fade-in, the result screen's fade-out) ends first.
        private IEnumerator CoverThenReplay()
        {
            while (m_pendingStage > 0)
            {
                var fade = FadeMain.Instance;
                if (fade == null) { ApplyPendingStage(); yield break; }
                if (fade.StartFadeOut(-1f, 0f, m_applyPendingStage)) yield break;
                yield return null;
            }
        }

        private void ApplyPendingStage()
        {
            int stage = m_pendingStage;
            m_pendingStage = 0;
            var param = DebugGameHooks.FindGameParam(m_world);
            if (param == null || stage <= 0) return;
            param.ForceStage(stage);
            DebugGameHooks.Replay(m_world);
        }

        // ---- the girl's movement ----

        private float GetSpeed() => DebugGameHooks.FindPlayerParam(m_world)?.FrontMoveSpeed ?? s_defaults.FrontMoveSpeed;

        private void SetSpeed(float speed)
        {
            var param = DebugGameHooks.FindPlayerParam(m_world);
            if (param != null) DebugGameHooks.SetFrontMoveSpeed(param, speed);
        }

        private bool GetDropAll() => DebugGameHooks.FindPlayerParam(m_world)?.IsDropAllMoney ?? s_defaults.IsDropAllMoney;

        private void SetDropAll(bool dropAll)
        {
            var param = DebugGameHooks.FindPlayerParam(m_world);
            if (param != null) DebugGameHooks.SetDropAllMoney(param, dropAll);
        }

        // ---- save file ----

        private void DeleteSave()
        {
            var save = DebugGameHooks.Find<SaveDataManager>(m_world);
            if (save == null)
            {
                m_world.Log.Warning("debug menu: no save data manager in this scene; nothing deleted");
                return;
            }
            save.DeleteProgressFile();
        }
    }
}
