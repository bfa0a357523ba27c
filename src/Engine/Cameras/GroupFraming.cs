using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// Keeps a group of figures in frame for the virtual camera on the same node: the camera aims at
/// the middle of the group and, when the group would not fit inside <see cref="Fraction"/> of the
/// screen at the camera's place, backs away from that middle along its line of sight until it
/// does. It never moves in closer, so a view that already frames the group keeps the designers'
/// place. Each figure is a standing box of <see cref="Radius"/> and <see cref="Height"/> at its node
/// unless <see cref="Boxes"/> gives it one of its own.
/// </summary>
public sealed class GroupFraming : Component
{
    [Designer] public Node?[] Targets = Array.Empty<Node?>();
    [Designer] public float Radius = 0.5f;
    [Designer] public float Height = 2.2f;
    /// <summary>
    /// A box of its own per target where given (x: radius, y: bottom, z: top, relative to the
    /// node): a sign hangs round its node, a figure stands on it. Other targets take Radius and Height.
    /// </summary>
    [Designer] public Vector3[] Boxes = Array.Empty<Vector3>();

    /// <summary>
    /// Slide rather than turn: the camera moves across until its view's own line of sight (towards
    /// its look-at) runs through the group's middle, then backs off along it. A view from behind
    /// stays a view from behind, however far to one side the group's middle lies.
    /// </summary>
    [Designer] public bool KeepLineOfSight;

    /// <summary>The point on the line through centre along direction (a unit vector) that lies as deep as position does.</summary>
    public static Vector3 SlideOnto(Vector3 position, Vector3 direction, Vector3 centre)
        => centre - direction * Vector3.Dot(centre - position, direction);

    private Vector3 BoxOf(int i) => i < Boxes.Length ? Boxes[i] : new Vector3(Radius, 0f, Height);
    /// <summary>Share of the screen's width and height the group may fill.</summary>
    [Designer] public float Fraction = 0.85f;
    /// <summary>
    /// The part of the screen the group is put in, as fractions of its width and height from the
    /// bottom-left (min x, min y, max x, max y): room left for pictures and buttons over the view.
    /// </summary>
    [Designer] public Vector4 Window = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Where to stand and what to aim at so the group sits in <see cref="Window"/>: backs off from
    /// position as <see cref="Frame"/> does for the window's size, then aims off the group's middle
    /// so the middle lands in the window's middle.
    /// </summary>
    public Vector3 FrameInWindow(Vector3 position, Vector3 centre, float verticalFovDegrees, float aspect, out Vector3 aim)
    {
        float wx = MathF.Max(0.05f, Window.Z - Window.X), wy = MathF.Max(0.05f, Window.W - Window.Y);
        var placed = Frame(position, centre, verticalFovDegrees, aspect, wx, wy);
        aim = centre;
        var back = placed - centre;
        float distance = back.Length();
        if (distance < 1e-4f) return placed;
        var forward = -back / distance;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-8f) return placed;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        float tanV = MathF.Tan(verticalFovDegrees * 0.5f * MathEx.DEG_TO_RAD);
        float tanH = tanV * aspect;
        // The window's middle in the view's -1..1 units; aiming that far the other way puts the group there.
        float nx = Window.X + Window.Z - 1f, ny = Window.Y + Window.W - 1f;
        aim = centre - up * (ny * tanV * distance) - right * (nx * tanH * distance);
        return placed;
    }

    /// <summary>The middle of the live figures' boxes; false when none is alive.</summary>
    public bool TryGetCentre(out Vector3 centre)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        for (int i = 0; i < Targets.Length; i++)
        {
            var t = Targets[i];
            if (!t.IsAlive()) continue;
            var p = t!.Position;
            var box = BoxOf(i);
            min = Vector3.Min(min, p + new Vector3(-box.X, box.Y, -box.X));
            max = Vector3.Max(max, p + new Vector3(box.X, box.Z, box.X));
            any = true;
        }
        centre = any ? (min + max) * 0.5f : default;
        return any;
    }

    /// <summary>
    /// The place at or behind position, on the line from target through it, from which every
    /// figure lies inside the framed share of a view with this vertical field of view and aspect.
    /// </summary>
    public Vector3 Frame(Vector3 position, Vector3 target, float verticalFovDegrees, float aspect)
        => Frame(position, target, verticalFovDegrees, aspect, 1f, 1f);

    private Vector3 Frame(Vector3 position, Vector3 target, float verticalFovDegrees, float aspect, float shareX, float shareY)
    {
        var back = position - target;
        float distance = back.Length();
        if (distance < 1e-4f || aspect <= 0f) return position;
        var forward = -back / distance;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-8f) return position;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        float tanV = MathF.Tan(verticalFovDegrees * 0.5f * MathEx.DEG_TO_RAD) * Fraction * shareY;
        float tanH = MathF.Tan(verticalFovDegrees * 0.5f * MathEx.DEG_TO_RAD) * Fraction * shareX * aspect;
        float needed = distance;
        for (int i = 0; i < Targets.Length; i++)
        {
            var t = Targets[i];
            if (!t.IsAlive()) continue;
            var p = t!.Position;
            var box = BoxOf(i);
            for (int c = 0; c < 8; c++)
            {
                var corner = p + new Vector3((c & 1) == 0 ? -box.X : box.X, (c & 2) == 0 ? box.Y : box.Z, (c & 4) == 0 ? -box.X : box.X);
                var d = corner - target;
                float along = Vector3.Dot(d, forward);
                // Depth from the camera is distance + along; the corner fits while its sideways
                // and upward offsets stay inside the framed cone at that depth.
                needed = MathF.Max(needed, MathF.Abs(Vector3.Dot(d, right)) / tanH - along);
                needed = MathF.Max(needed, MathF.Abs(Vector3.Dot(d, up)) / tanV - along);
            }
        }
        return needed > distance ? target + back / distance * needed : position;
    }
}
