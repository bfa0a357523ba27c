namespace Strut.Engine;

/// <summary>Sizes a layout group uses for this node; a negative value means "not set".</summary>
public sealed class LayoutElement : Component
{
    [Designer] public bool IgnoreLayout;
    [Designer] public float MinWidth = -1f;
    [Designer] public float MinHeight = -1f;
    [Designer] public float PreferredWidth = -1f;
    [Designer] public float PreferredHeight = -1f;
    [Designer] public float FlexibleWidth = -1f;
    [Designer] public float FlexibleHeight = -1f;
}
