/*
 * Checks nodes created directly under a parent: their place in the tree, their world position and
 * their inherited active state. No frame is ever stepped, so each result must hold as soon as the
 * call returns.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

public class NewChildNodeTests
{
    [Fact]
    public void ANodeMadeUnderAParentIsItsChildAndNoRoot()
    {
        var w = new World();
        var parent = w.CreateNode("parent");
        parent.LocalPosition = new Vector3(1, 2, 3);
        // Counted after the parent exists, so an equal count later means the child added no root.
        int roots = w.Roots.Count;

        var child = w.CreateNode("child", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        Assert.Equal(roots, w.Roots.Count);
        Assert.Same(parent, child.Parent);
        Assert.Same(child, parent.GetChild(parent.ChildCount - 1));
        Assert.Equal(new Vector3(1, 2, 4), child.Position);
        // Moving the parent afterwards still moves the child.
        parent.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(0, 0, 1), child.Position);
    }

    [Fact]
    public void ANodeMadeUnderAnInactiveParentStaysQuietUntilTheParentWakes()
    {
        var w = new World();
        var parent = w.CreateNode("parent");
        parent.SetActive(false);
        var child = w.CreateNode("child", parent);
        var volume = child.AddComponent<Volume>();
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is never touched, so waking the parent alone is enough below.
        Assert.False(volume.IsActiveAndEnabled);
        parent.SetActive(true);
        Assert.True(volume.IsActiveAndEnabled);
    }
}
