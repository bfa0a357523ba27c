namespace Strut.Engine;

/// <summary>Children left to right in a row.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}
