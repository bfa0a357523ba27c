using Strut.Engine;

namespace Debugs
{
    /// <summary>
    /// A slider of the debug menu bound to a getter and setter of T, with a text field whose typed
    /// value goes through the slider (so it is clamped to the range before anyone sees it).
    /// </summary>
    public abstract class DebugSliderBase<T> : Component, IDebugValueUpdatable
    {
        [Designer] internal Text? m_Text;
        [Designer] internal Slider? m_Slider;
        [Designer] internal InputField? m_InputField;
        protected string m_Title = "";
        protected Func<T>? m_Getter;
        protected Action<T>? m_Setter;
        private readonly Action<float> m_onValueChanged;
        private readonly Action<string> m_onEndEdit;
        private bool m_listening;

        protected DebugSliderBase()
        {
            m_onValueChanged = OnValueChanged;
            m_onEndEdit = OnEndEdit;
        }

        public Slider? Slider => m_Slider;
        public InputField? InputField => m_InputField;

        public virtual void Init(string title, Func<T>? getter, Action<T>? setter, T min, T max)
        {
            m_Title = title ?? "";
            m_Getter = getter;
            m_Setter = setter;
            if (m_listening) return;
            m_Slider?.OnValueChanged.Subscribe(m_onValueChanged);
            m_InputField?.OnEndEdit.Subscribe(m_onEndEdit);
            m_listening = true;
        }

        public abstract void UpdateValue(bool isForceUpdate);

        protected abstract void OnValueChanged(float value);

        protected abstract void OnEndEdit(string text);

        protected void SetLabel(string text)
        {
            if (m_Text != null) m_Text.Value = text;
        }

        protected override void OnDestroyed()
        {
            if (!m_listening) return;
            m_Slider?.OnValueChanged.Unsubscribe(m_onValueChanged);
            m_InputField?.OnEndEdit.Unsubscribe(m_onEndEdit);
            m_listening = false;
        }
    }
}
