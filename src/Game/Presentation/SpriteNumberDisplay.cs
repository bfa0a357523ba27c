using System.Numerics;
using Strut.Engine;

/// <summary>
/// A number drawn one element per digit place. The last element of <see cref="m_spd"/> is the
/// ones digit; places run towards -x from it inside the container <see cref="m_Transform"/>, whose
/// x the update sets for the alignment. An optional mark (a sign) takes one more cell in front of
/// the leading digit; where exactly is the subclass's. Every update recomputes everything.
/// </summary>
public abstract class SpriteNumberDisplay<TPlace> : Component where TPlace : SpriteListElement
{
    public enum Alignment
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <summary>Alignment factors by <see cref="Alignment"/>; fixed, not a designer value.</summary>
    private static readonly float[] s_alignmentNum = { 0f, 0.5f, 1f };

    [Designer] public Alignment m_align = Alignment.Left;
    [Designer] public Node? m_markUi;
    [Designer] public TPlace? m_mark;
    [Designer] public Node? m_Transform;
    [Designer] public int m_num;
    [Designer] public float m_width;
    [Designer] public TPlace[] m_spd = Array.Empty<TPlace>();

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
        float w = m_width;
        m_digit = SpriteNumberLayout.WriteDigits(m_spd, ref m_num, w, out int firstBlank);

        bool hasMark = m_markUi != null;
        float a = s_alignmentNum[(int)m_align];
        float s = hasMark ? 0f : a;
        if (m_Transform != null) m_Transform.LocalPosition = new Vector3((a * m_digit - s) * w, 0f, 0f);

        if (hasMark) PlaceMark(m_markUi!, firstBlank);
    }

    /// <summary>Puts the mark in front of the leading digit, after the digits and container are placed.</summary>
    /// <param name="firstBlank">The place index of the first blank, or -1 when none is blank.</param>
    protected abstract void PlaceMark(Node markUi, int firstBlank);

    protected override void OnCreate() => NumUpdate();
}
