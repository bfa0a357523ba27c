using System.Numerics;
using Strut.Engine;

/// <summary>
/// A number drawn with screen UI images: the same digit walk and alignment as
/// <see cref="NumberUiSpriteRenderer"/>, with one mark placed in local units of the UI (its
/// rectangle's anchored position is the node's local position).
/// </summary>
public sealed class NumberUi : SpriteNumberDisplay<SpriteListDisplay>
{
    protected override void PlaceMark(Node markUi, int firstBlank)
    {
        int n = m_spd.Length;
        int k = firstBlank < 0 ? n : n - firstBlank - 1;
        float containerX = m_Transform != null ? m_Transform.LocalPosition.X : 0f;
        var p = markUi.LocalPosition;
        markUi.LocalPosition = new Vector3(containerX - 0.5f * markUi.LocalScale.X - 0.5f * m_width * k, p.Y, p.Z);
    }
}
