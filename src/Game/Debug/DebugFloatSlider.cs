using System.Globalization;

namespace Debugs
{
    /// <summary>A slider of the debug menu over a float range; its label reads "title: value".</summary>
    public sealed class DebugFloatSlider : DebugSliderBase<float>
    {
        /// <summary>Label form of the value: up to three decimals, point as separator.</summary>
        public const string VALUE_FORMAT = "0.###";

        public override void Init(string title, Func<float>? getter, Action<float>? setter, float min, float max)
        {
            base.Init(title, getter, setter, min, max);
            if (m_Slider != null)
            {
                m_Slider.WholeNumbers = false;
                m_Slider.MinValue = min;
                m_Slider.MaxValue = max;
            }
            UpdateValue(true);
        }

        public override void UpdateValue(bool isForceUpdate)
        {
            float cur = m_Slider != null ? m_Slider.Value : 0f;
            float v = m_Getter != null ? m_Getter() : cur;
            if (v != cur && m_Slider != null) m_Slider.Value = v;
            else if (isForceUpdate) OnValueChanged(cur);
        }

        protected override void OnValueChanged(float value)
        {
            SetLabel(m_Title + ": " + value.ToString(VALUE_FORMAT, CultureInfo.InvariantCulture));
            m_Setter?.Invoke(value);
        }

        protected override void OnEndEdit(string text)
        {
            if (m_Slider == null) return;
            // "NaN" and "Infinity" parse as floats but are no value a designer means.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
                m_Slider.Value = v;
        }
    }
}
