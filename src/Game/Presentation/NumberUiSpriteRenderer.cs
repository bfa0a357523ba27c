using System.Numerics;
using Strut.Engine;

/// <summary>
/// A number drawn with world sprites (see <see cref="SpriteNumberDisplay{TPlace}"/>); the mark
/// sits one cell, in world units, in front of the leading digit.
/// </summary>
public sealed class NumberUiSpriteRenderer : SpriteNumberDisplay<SpriteListDisplaySpriteRenderer>
{
    [Designer] public SpriteListDisplaySpriteRenderer? m_mark2;

    /// <summary>Sprite index shown in the places the number does not reach.</summary>
    public const int BLANK_INDEX = SpriteNumberLayout.BLANK_INDEX;

    public void SetMark2(int id) => m_mark2!.Index = id;

    protected override void PlaceMark(Node markUi, int firstBlank)
    {
        if (Digit <= 0) return;
        var leading = m_spd[m_spd.Length - Digit].Node.Position;
        var mark = markUi.Position;
        markUi.Position = new Vector3(leading.X - m_width * Node.LocalScale.X, mark.Y, mark.Z);
    }
}
