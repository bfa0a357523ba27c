/*
 * Binds an int getter and setter to a slider whose value is a float. Init sets the range and then
 * pulls the getter's value into the slider; the slider's change event reaches OnValueChanged,
 * which writes the label and calls the setter. Typed text takes the same path.
 */
using System.Globalization;

namespace Debugs
{
    /// <summary>A whole-number slider of the debug menu; its label reads "title: value".</summary>
    public sealed class DebugIntSlider : DebugSliderBase<int>
    {
        public override void Init(string title, Func<int>? getter, Action<int>? setter, int min, int max)
        {
            base.Init(title, getter, setter, min, max);
            if (m_Slider != null)
            {
                m_Slider.WholeNumbers = true;
                m_Slider.MinValue = min;
                m_Slider.MaxValue = max;
            }
            // Comes after the range because the slider clamps to it: with 1 to 5 and the slider at
            // 1, a getter's 9 becomes 5, which goes to the setter.
            UpdateValue(true);
        }

        public override void UpdateValue(bool isForceUpdate)
        {
            int cur = m_Slider != null ? (int)m_Slider.Value : 0;
            int v = m_Getter != null ? m_Getter() : cur;
            // The slider clamps the value and, when it changes, raises its event into OnValueChanged.
            if (v != cur && m_Slider != null) m_Slider.Value = v;
            else if (isForceUpdate) OnValueChanged(cur);
        }

        protected override void OnValueChanged(float value)
        {
            int i = (int)value;
            SetLabel(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", m_Title, i));
            m_Setter?.Invoke(i);
        }

        protected override void OnEndEdit(string text)
        {
            if (m_Slider == null) return;
            // Text that is no int, such as "2.5", leaves slider and setter untouched.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) m_Slider.Value = v;
        }
    }
}
