/*
 * Keeps a toggle, its image colour and a bool held elsewhere in step. UpdateValue pulls the
 * getter's value into the toggle; a change raises the toggle's event, and OnValueChanged then sets
 * the colour and passes the value to the setter. The setter therefore also runs on a refresh that
 * finds a difference.
 */
using Strut.Engine;

namespace Debugs
{
    /// <summary>A toggle of the debug menu bound to a bool getter and setter; its image shows the state by colour.</summary>
    public sealed class DebugToggle : Component, IDebugValueUpdatable
    {
        [Designer] internal Text? m_Text;
        [Designer] internal Toggle? m_Toggle;
        [Designer] internal Image? m_Image;
        [Designer] internal Color m_OffColor = Color.White;
        [Designer] internal Color m_OnColor = Color.White;
        private Func<bool>? m_Getter;
        private Action<bool>? m_Setter;
        private readonly Action<bool> m_onValueChanged;
        private bool m_listening;

        public DebugToggle() { m_onValueChanged = OnValueChanged; }

        public Toggle? Toggle => m_Toggle;

        public void Init(string title, Func<bool>? getter, Action<bool>? setter)
        {
            if (m_Text != null) m_Text.Value = title;
            m_Getter = getter;
            m_Setter = setter;
            // A repeated Init swaps title, getter and setter but keeps the one subscription, which
            // reads the fields when it fires.
            if (m_Toggle != null && !m_listening)
            {
                m_Toggle.OnValueChanged.Subscribe(m_onValueChanged);
                m_listening = true;
            }
            // Forced, so the image gets its colour even when getter and toggle already agree; the
            // setter is called then too.
            UpdateValue(true);
        }

        public void UpdateValue(bool isForceUpdate)
        {
            bool current = m_Toggle != null && m_Toggle.IsOn;
            // Without a getter the toggle's own state counts, so an unforced update does nothing.
            bool v = m_Getter != null ? m_Getter() : current;
            // The toggle raises its own event on a change, which lands in OnValueChanged.
            if (m_Toggle != null && current != v) m_Toggle.IsOn = v;
            else if (isForceUpdate) OnValueChanged(v);
        }

        private void OnValueChanged(bool value)
        {
            if (m_Image != null) m_Image.Color = value ? m_OnColor : m_OffColor;
            m_Setter?.Invoke(value);
        }

        protected override void OnDestroyed()
        {
            if (m_listening && m_Toggle != null) m_Toggle.OnValueChanged.Unsubscribe(m_onValueChanged);
            m_listening = false;
        }
    }
}
