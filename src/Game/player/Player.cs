// STUB: owned by spine; replaced at merge.
using Strut.Engine;

/// <summary>The running girl.</summary>
public partial class Player : Component
{
}
