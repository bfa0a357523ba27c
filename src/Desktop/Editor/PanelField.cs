using System.Globalization;
using Raylib_cs;

namespace Strut.Desktop.Editor;

/// <summary>
/// One number in the editor's side panel: shown with its label, typed over after a click (Enter
/// takes it, Esc drops it), or dragged sideways to step it. The shown text is remade only when the
/// value changes.
/// </summary>
public sealed class PanelField
{
    private readonly Func<double> m_get;
    private readonly Action<double> m_set;
    private double m_shown = double.NaN;
    private string m_text = "";

    public PanelField(string label, Func<double> get, Action<double> set, double step, bool whole, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
    {
        Label = label;
        m_get = get;
        m_set = set;
        Step = step;
        Whole = whole;
        Min = min;
        Max = max;
    }

    public string Label { get; }
    public double Step { get; }
    public bool Whole { get; }
    public double Min { get; }
    public double Max { get; }
    /// <summary>Where the field was last drawn (what a click hits).</summary>
    public Rectangle Box;

    public double Value => m_get();

    public string Text
    {
        get
        {
            double v = m_get();
            if (!v.Equals(m_shown))
            {
                m_shown = v;
                m_text = Whole ? ((long)Math.Round(v)).ToString(CultureInfo.InvariantCulture)
                    : double.IsFinite(v) ? v.ToString("0.0###", CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
            }
            return m_text;
        }
    }

    /// <summary>Sets the value, kept in range and whole where the field is.</summary>
    public void Set(double v)
    {
        if (double.IsNaN(v)) return;
        v = Math.Clamp(v, Min, Max);
        if (Whole) v = Math.Round(v);
        m_set(v);
    }

    /// <summary>Takes typed text; false (and no change) when it is not a number.</summary>
    public bool TrySet(string typed)
    {
        if (!double.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v)) return false;
        Set(v);
        return true;
    }
}
