using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// The rectangle of a UI node, placed in its parent's rectangle (the nearest ancestor with a
/// rectangle, or the canvas). The anchors are fractions of the parent rectangle; the rectangle's
/// size is the anchors' span plus <see cref="SizeDelta"/>; its pivot sits at the pivot's point
/// between the anchors, moved by the anchored position. The anchored position and the scale are
/// the node's own <see cref="Node.LocalPosition"/> (x, y) and <see cref="Node.LocalScale"/> (x, y),
/// so moving or scaling the node moves or scales the rectangle (and everything under it, around
/// the pivot). Rotation is not supported. Rectangles are computed on demand: nothing is cached.
/// </summary>
public sealed class RectTransform : Component
{
    [Designer] public Vector2 AnchorMin = new(0.5f, 0.5f);
    [Designer] public Vector2 AnchorMax = new(0.5f, 0.5f);
    [Designer] public Vector2 Pivot = new(0.5f, 0.5f);
    [Designer] public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from its anchor point: the node's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Node.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Node.LocalPosition = new Vector3(value.X, value.Y, Node.LocalPosition.Z);
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no size offset, no offset).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Places a fixed-size rectangle at one anchor point with the same pivot.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>The rectangle's size in its own units (before the scales of it and its parents).</summary>
    public Vector2 Size
    {
        get
        {
            if (!Space.Resolve(Node.Parent, out _, out var parentRect, out _)) return SizeDelta;
            return parentRect.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The canvas this rectangle belongs to, or null when it is under none.</summary>
    public Canvas? Canvas => Space.Resolve(Node, out _, out _, out var c) ? c : null;

    /// <summary>The rectangle in canvas units (origin at the canvas's bottom-left), scales applied.</summary>
    public UiRect CanvasRect
    {
        get
        {
            if (!Space.Resolve(Node, out var a, out var local, out _)) return new UiRect(0, 0, 0, 0);
            return UiRect.FromCorners(a.Apply(local.Min), a.Apply(local.Max));
        }
    }

    /// <summary>The rectangle in window pixels, origin at the bottom-left (like the pointer's position).</summary>
    public PixelRect ScreenRect
    {
        get
        {
            if (!Space.Resolve(Node, out var a, out var local, out var canvas)) return new PixelRect(0, 0, 0, 0);
            var r = UiRect.FromCorners(a.Apply(local.Min), a.Apply(local.Max));
            Canvas.Compute(canvas.Fit, World.Screen.Width, World.Screen.Height, canvas.UiScale, out float s, out _, out var o);
            return new PixelRect(o.X + r.X * s, o.Y + r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>Pixels per own unit along x and y: the canvas scale times every local scale up the chain.</summary>
    public Vector2 PixelScale
    {
        get
        {
            if (!Space.Resolve(Node, out var a, out _, out var canvas)) return Vector2.Zero;
            return a.Scale * canvas.Scale;
        }
    }

    /// <summary>Whether a window pixel lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 pixel) => ScreenRect.Contains(pixel);

    /// <summary>
    /// Maps a node's own coordinates (origin at its pivot) to canvas units. A node under a canvas
    /// without a rectangle of its own passes its parent's space through unchanged.
    /// </summary>
    internal readonly struct Space
    {
        public readonly Vector2 Origin;
        public readonly Vector2 Scale;

        public Space(Vector2 origin, Vector2 scale) { Origin = origin; Scale = scale; }

        public Vector2 Apply(Vector2 local) => Origin + Scale * local;

        /// <summary>The node's space, its rectangle in that space and its canvas; false when no canvas is above it.</summary>
        public static bool Resolve(Node? node, out Space space, out UiRect localRect, out Canvas canvas)
        {
            space = default; localRect = default; canvas = null!;
            if (node == null) return false;
            var c = node.GetComponent<Canvas>();
            if (c != null)
            {
                canvas = c;
                space = new Space(Vector2.Zero, Vector2.One);
                var size = c.Size;
                localRect = new UiRect(0, 0, size.X, size.Y);
                return true;
            }
            if (!Resolve(node.Parent, out var parentSpace, out var parentRect, out canvas)) return false;
            var rt = node.GetComponent<RectTransform>();
            if (rt == null)
            {
                space = parentSpace;
                localRect = parentRect;
                return true;
            }
            var span = parentRect.Size * (rt.AnchorMax - rt.AnchorMin);
            var ownSize = span + rt.SizeDelta;
            var anchorMinPoint = parentRect.Min + parentRect.Size * rt.AnchorMin;
            var pivotPoint = anchorMinPoint + span * rt.Pivot + rt.AnchoredPosition;
            var scale = node.LocalScale;
            space = new Space(parentSpace.Apply(pivotPoint), parentSpace.Scale * new Vector2(scale.X, scale.Y));
            localRect = new UiRect(-rt.Pivot.X * ownSize.X, -rt.Pivot.Y * ownSize.Y, ownSize.X, ownSize.Y);
            return true;
        }
    }
}
