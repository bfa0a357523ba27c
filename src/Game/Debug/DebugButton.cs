/*
 * Init binds a title and a callback to the button's widgets and may be called again: clicks go
 * through one handler that reads the callback at click time, so a second Init replaces the
 * callback without adding a subscription.
 */
using Strut.Engine;

namespace Debugs
{
    /// <summary>A labelled button of the debug menu that calls one callback on click.</summary>
    public sealed class DebugButton : Component
    {
        [Designer] internal Text? m_Text;
        [Designer] internal Button? m_Button;
        private Action? m_OnClick;
        /// <summary>
        /// Held in a field so that OnDestroyed unsubscribes the same delegate that Init subscribed.
        /// </summary>
        private readonly Action m_onClickHandler;
        private bool m_listening;

        public DebugButton() { m_onClickHandler = OnClick; }

        public Button? Button => m_Button;

        public void Init(string title, Action? onClick)
        {
            if (m_Text != null) m_Text.Value = title;
            m_OnClick = onClick;
            if (m_Button != null && !m_listening)
            {
                m_Button.OnClick.Subscribe(m_onClickHandler);
                m_listening = true;
            }
        }

        private void OnClick() => m_OnClick?.Invoke();

        protected override void OnDestroyed()
        {
            if (m_listening && m_Button != null) m_Button.OnClick.Unsubscribe(m_onClickHandler);
            m_listening = false;
        }
    }
}
