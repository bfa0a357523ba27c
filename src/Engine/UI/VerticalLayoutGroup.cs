namespace Strut.Engine;

/// <summary>Children top to bottom in a column.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
