using Common.Singleton;
using Strut.Engine;

namespace Debugs
{
    /// <summary>
    /// The on-screen debug menu. Code adds rows of widgets at run time; every Add goes into the
    /// current container, Begin… opens a nested layout group and <see cref="EndLayoutGroup"/>
    /// closes it. Each widget is a copy of its template in <see cref="DebugParam"/>.
    /// </summary>
    public sealed class DebugMenu : SingletonComponent<DebugMenu>
    {
        public const string WARNING_TOP = "これ以上階層を上がれません.";

        [Designer] internal DebugParam? m_DebugParam;
        [Designer] internal CanvasGroup? m_BgCanvasGroup;
        [Designer] internal Node? m_TopTransform;
        private bool m_IsOpen;
        private Node? m_CurrParent;

        public bool IsOpen => m_IsOpen;

        /// <summary>The container that receives the next widget.</summary>
        public Node? CurrentParent => m_CurrParent;

        protected override void OnCreate()
        {
            base.OnCreate();
            m_CurrParent = m_TopTransform;
        }

        /// <summary>Opens or closes the panel; returns the new state.</summary>
        public bool ToggleOpen()
        {
            m_IsOpen = !m_IsOpen;
            if (m_BgCanvasGroup != null)
            {
                m_BgCanvasGroup.Alpha = m_IsOpen ? 1f : 0f;
                m_BgCanvasGroup.BlocksRaycasts = m_IsOpen;
            }
            return m_IsOpen;
        }

        public LayoutElement? AddSpace() => CreateUI<LayoutElement>(DebugParam.UIType.Space);

        public DebugButton? AddButton(string title, Action? onClick)
        {
            var button = CreateUI<DebugButton>(DebugParam.UIType.Button);
            button?.Init(title, onClick);
            return button;
        }

        public DebugToggle? AddToggle(string title, Func<bool>? getter, Action<bool>? setter)
        {
            var toggle = CreateUI<DebugToggle>(DebugParam.UIType.Toggle);
            toggle?.Init(title, getter, setter);
            return toggle;
        }

        public DebugIntSlider? AddIntSlider(string title, Func<int>? getter, Action<int>? setter, int min, int max)
        {
            var slider = CreateUI<DebugIntSlider>(DebugParam.UIType.IntSlider);
            slider?.Init(title, getter, setter, min, max);
            return slider;
        }

        public DebugFloatSlider? AddFloatSlider(string title, Func<float>? getter, Action<float>? setter, float min, float max)
        {
            var slider = CreateUI<DebugFloatSlider>(DebugParam.UIType.FloatSlider);
            slider?.Init(title, getter, setter, min, max);
            return slider;
        }

        public HorizontalLayoutGroup? BeginHorizontalLayoutGroup() => BeginGroup<HorizontalLayoutGroup>(DebugParam.UIType.HorizontalLayoutGroup);

        public VerticalLayoutGroup? BeginVerticalLayoutGroup() => BeginGroup<VerticalLayoutGroup>(DebugParam.UIType.VerticalLayoutGroup);

        public GridLayoutGroup? BeginGridLayoutGroup() => BeginGroup<GridLayoutGroup>(DebugParam.UIType.GridLayoutGroup);

        /// <summary>Goes back to the current container's parent; at the top it only warns.</summary>
        public void EndLayoutGroup()
        {
            if (m_CurrParent == m_TopTransform || m_CurrParent == null)
            {
                World.Log.Warning(WARNING_TOP);
                return;
            }
            m_CurrParent = m_CurrParent.Parent;
        }

        private T? BeginGroup<T>(DebugParam.UIType type) where T : Component
        {
            var group = CreateUI<T>(type);
            if (group != null) m_CurrParent = group.Node;
            return group;
        }

        /// <summary>Copies the kind's template into the current container and returns its component.</summary>
        private T? CreateUI<T>(DebugParam.UIType type) where T : class
        {
            if (m_DebugParam == null)
            {
                World.Log.Error("DebugMenu: no widget table is set");
                return null;
            }
            var data = m_DebugParam.GetUIData(type);
            if (data == null) return null;
            var prefab = data.Prefab;
            if (prefab == null || !prefab.IsAlive())
            {
                World.Log.Error($"DebugMenu: no template for UIType[{type}]");
                return null;
            }
            // A container destroyed by its owner falls back to the top, so rows never land at the scene root.
            if (!m_CurrParent.IsAlive()) m_CurrParent = m_TopTransform;
            var node = World.Instantiate(prefab, m_CurrParent);
            var component = node.GetComponent<T>();
            if (component == null) World.Log.Error($"DebugMenu: the template for UIType[{type}] has no {typeof(T).Name}");
            return component;
        }
    }
}
