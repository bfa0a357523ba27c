using Strut.Engine;

namespace Debugs.Samples
{
    /// <summary>
    /// The menu's standing rows, added before the first frame: the "Debug Menu" button that opens
    /// and closes the panel, a "Hide menu button" toggle shown while open, and the content group
    /// (scene reload and the stage-tuning rows) shown while open.
    /// </summary>
    public sealed class DebugOption : Component
    {
        public const string MENU_BUTTON = "Debug Menu";
        public const string HIDE_TOGGLE = "Hide menu button";
        public const string RELOAD_BUTTON = "Reload scene (Experimental)";

        private LayoutElement? m_HideDebugMenuSpace;
        private DebugToggle? m_HideDebugMenuToggle;
        private Node? m_Content;
        private CanvasGroup? m_buttonGroup;
        private DebugStageTuning? m_tuning;

        public Node? Content => m_Content;
        public DebugToggle? HideDebugMenuToggle => m_HideDebugMenuToggle;
        public LayoutElement? HideDebugMenuSpace => m_HideDebugMenuSpace;
        public DebugStageTuning? Tuning => m_tuning;

        protected override void OnStart()
        {
            var menu = DebugMenu.Instance;
            if (menu == null) return;

            menu.BeginHorizontalLayoutGroup();
            var button = menu.AddButton(MENU_BUTTON, OnClickDebugMenuButton);
            if (button != null) m_buttonGroup = button.Node.AddComponent<CanvasGroup>();
            m_HideDebugMenuSpace = menu.AddSpace();
            m_HideDebugMenuToggle = menu.AddToggle(HIDE_TOGGLE, IsMenuButtonHidden, SetMenuButtonHidden);
            m_HideDebugMenuToggle?.Node.SetActive(false);
            menu.EndLayoutGroup();

            var content = menu.BeginVerticalLayoutGroup();
            menu.AddButton(RELOAD_BUTTON, OnClickReloadSceneButton);
            if (content != null) m_tuning = DebugStageTuning.Add(menu);
            menu.EndLayoutGroup();
            m_Content = content?.Node;
            m_Content?.SetActive(false);
        }

        // Hiding only makes the button transparent: its group still takes taps where it stands.
        private bool IsMenuButtonHidden() => m_buttonGroup != null && m_buttonGroup.Alpha <= 0f;

        private void SetMenuButtonHidden(bool hidden)
        {
            if (m_buttonGroup != null) m_buttonGroup.Alpha = hidden ? 0f : 1f;
        }

        private void OnClickDebugMenuButton()
        {
            var menu = DebugMenu.Instance;
            if (menu == null) return;
            bool open = menu.ToggleOpen();
            m_HideDebugMenuSpace?.Node.SetActive(!open);
            m_HideDebugMenuToggle?.Node.SetActive(open);
            m_Content?.SetActive(open);
            if (open) m_tuning?.Refresh();
        }

        private void OnClickReloadSceneButton()
        {
            var scenes = World.Scenes;
            scenes.LoadScene(scenes.ActiveSceneName);
        }
    }
}
