namespace Strut.Engine;

/// <summary>
/// Controls its node's subtree as a whole. Alphas of nested groups multiply. With
/// <see cref="BlocksRaycasts"/> off the pointer passes through every graphic below (taps reach
/// what lies under the group); with <see cref="Interactable"/> off the graphics still catch the
/// pointer but no control below reacts.
/// </summary>
public sealed class CanvasGroup : Component
{
    [Designer] public float Alpha = 1f;
    [Designer] public bool Interactable = true;
    [Designer] public bool BlocksRaycasts = true;
    /// <summary>
    /// While faded, the group is drawn whole at full strength first and then laid over the frame at
    /// its alpha, so overlapping pieces (outlines under letters, a label on its button) fade as one
    /// picture instead of showing through each other.
    /// </summary>
    [Designer] public bool FadeAsOneLayer;

    /// <summary>Product of the alphas of this group and every enabled group above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (Node? n = Node; n != null; n = n.Parent)
            {
                var g = n.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled) a *= g.Alpha;
                if (n.GetComponent<Canvas>() != null) break;
            }
            return a;
        }
    }
}
