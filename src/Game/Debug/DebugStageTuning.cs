using Strut.Engine;

namespace Debugs.Samples
{
    /// <summary>
    /// The rows a designer tuning stages wants: a stage slider that forces the stage and replays,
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
        private DebugIntSlider? m_stage;
        private DebugFloatSlider? m_speed;
        private DebugToggle? m_dropAll;

        private DebugStageTuning(World world) { m_world = world; }

        public DebugIntSlider? StageSlider => m_stage;
        public DebugFloatSlider? SpeedSlider => m_speed;
        public DebugToggle? DropAllToggle => m_dropAll;

        /// <summary>Adds the rows into the menu's current container.</summary>
        public static DebugStageTuning Add(DebugMenu menu)
        {
            var t = new DebugStageTuning(menu.World);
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

        private int GetStage() => DebugGameHooks.FindGameParam(m_world)?.CurrentStage ?? 1;

        private void SetStage(int stage)
        {
            var param = DebugGameHooks.FindGameParam(m_world);
            // The forced update at creation and refreshes report the stage being played: no replay then.
            if (param == null || param.CurrentStage == stage) return;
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
