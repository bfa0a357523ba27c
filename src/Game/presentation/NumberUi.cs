using System.Numerics;
using Strut.Engine;

/// <summary>
/// A number drawn with screen UI images, one element per digit place: the same digit walk and
/// alignment as <see cref="NumberUiSpriteRenderer"/>, with one mark placed in local units of the
/// UI (its rectangle's anchored position is the node's local position).
/// </summary>
public sealed class NumberUi : Component
{
    public enum Alignment
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <summary>Alignment factors by <see cref="Alignment"/>; fixed, not a designer value.</summary>
    private readonly float[] m_AlignmentNum = { 0f, 0.5f, 1f };

    [Designer] public Alignment m_align = Alignment.Left;
    [Designer] public Node? m_markUi;
    [Designer] public SpriteListDisplay? m_mark;
    [Designer] public Node? m_Transform;
    [Designer] public int m_num;
    [Designer] public float m_width;
    [Designer] public SpriteListDisplay[] m_spd = Array.Empty<SpriteListDisplay>();

    private int m_digit;

    public float Width => m_width;

    /// <summary>Number of digits shown by the last update.</summary>
    public int Digit => m_digit;

    /// <summary>The number shown (after clamping).</summary>
    public int Num => m_num;

    public void SetNum(int num)
    {
        m_num = num;
        NumUpdate();
    }

    public void SetMark(int id) => m_mark!.Index = id;

    /// <summary>Redraws <see cref="m_num"/>: digits, blanks, places, alignment and the mark.</summary>
    public void NumUpdate()
    {
        int n = m_spd.Length;
        float w = m_width;
        m_digit = SpriteNumberLayout.WriteDigits(m_spd, ref m_num, w, out int firstBlank);

        bool hasMark = m_markUi != null;
        float a = m_AlignmentNum[(int)m_align];
        float s = hasMark ? 0f : a;
        if (m_Transform != null) m_Transform.LocalPosition = new Vector3((a * m_digit - s) * w, 0f, 0f);

        if (hasMark)
        {
            int k = firstBlank < 0 ? n : n - firstBlank - 1;
            float containerX = m_Transform != null ? m_Transform.LocalPosition.X : 0f;
            var p = m_markUi!.LocalPosition;
            m_markUi.LocalPosition = new Vector3(containerX - 0.5f * m_markUi.LocalScale.X - 0.5f * w * k, p.Y, p.Z);
        }
    }

    protected override void OnCreate() => NumUpdate();
}
