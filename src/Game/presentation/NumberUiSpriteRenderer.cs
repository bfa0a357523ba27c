using System.Numerics;
using Strut.Engine;

/// <summary>
/// A number drawn with world sprites, one element per digit place. The last element of
/// <see cref="m_spd"/> is the ones digit; places run towards -x from it inside the container
/// <see cref="m_Transform"/>, whose x the update sets for the alignment. An optional mark (a sign)
/// takes one more cell in front of the leading digit. Every update recomputes everything.
/// </summary>
public sealed class NumberUiSpriteRenderer : Component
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
    [Designer] public SpriteListDisplaySpriteRenderer? m_mark;
    [Designer] public SpriteListDisplaySpriteRenderer? m_mark2;
    [Designer] public Node? m_Transform;
    [Designer] public int m_num;
    [Designer] public float m_width;
    [Designer] public SpriteListDisplaySpriteRenderer[] m_spd = Array.Empty<SpriteListDisplaySpriteRenderer>();

    private int m_digit;

    /// <summary>Sprite index shown in the places the number does not reach.</summary>
    public const int BLANK_INDEX = SpriteNumberLayout.BLANK_INDEX;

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

    public void SetMark2(int id) => m_mark2!.Index = id;

    /// <summary>Redraws <see cref="m_num"/>: digits, blanks, places, alignment and the mark.</summary>
    public void NumUpdate()
    {
        var places = m_spd;
        int n = places.Length;
        float w = m_width;
        m_digit = SpriteNumberLayout.WriteDigits(places, ref m_num, w, out _);

        bool hasMark = m_markUi != null;
        float a = m_AlignmentNum[(int)m_align];
        float s = hasMark ? 0f : a;
        if (m_Transform != null) m_Transform.LocalPosition = new Vector3((a * m_digit - s) * w, 0f, 0f);

        if (hasMark && m_digit > 0)
        {
            var leading = places[n - m_digit].Node.Position;
            var mark = m_markUi!.Position;
            m_markUi.Position = new Vector3(leading.X - w * Node.LocalScale.X, mark.Y, mark.Z);
        }
    }

    protected override void OnCreate() => NumUpdate();
}
