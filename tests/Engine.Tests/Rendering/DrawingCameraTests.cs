/*
 * Checks that the camera drawn through is also the one Dormancy measures distance from. Two
 * cameras with a far clip of 50 stand 1000 apart along z; the first is switched off, switched on
 * and destroyed, with a step before each check so that the world can choose again.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Rendering;

/// <summary>One camera is drawn through, and the same one decides what is out of sight.</summary>
public class DrawingCameraTests
{
    [Fact]
    public void TheFirstEnabledCameraInCreationOrderIsDrawnThroughAndMeasuresSight()
    {
        Camera? first = null, second = null;
        var w = TestWorlds.WithScene(world =>
        {
            first = world.CreateNode("First").AddComponent<Camera>();
            first.FarClip = 50f;
            var n = world.CreateNode("Second");
            n.LocalPosition = new Vector3(0, 0, 1000);
            second = n.AddComponent<Camera>();
            second.FarClip = 50f;
        });
        w.Step(GameTime.FIXED_DELTA);
        Assert.Same(first, w.DrawingCamera);
        // From the first camera at z 0, z 20 is within 50 and z 1020 is not; from the second at z
        // 1000 the answers swap. The pair therefore tells which camera is measuring.
        Assert.False(w.Dormancy.IsFar(new Vector3(0, 0, 20)));
        Assert.True(w.Dormancy.IsFar(new Vector3(0, 0, 1020)));

        first!.Enabled = false;
        w.Step(GameTime.FIXED_DELTA);
        Assert.Same(second, w.DrawingCamera);
        Assert.True(w.Dormancy.IsFar(new Vector3(0, 0, 20)));
        Assert.False(w.Dormancy.IsFar(new Vector3(0, 0, 1020)));

        // Switched on again it is first once more, though enabled last.
        first.Enabled = true;
        w.Step(GameTime.FIXED_DELTA);
        Assert.Same(first, w.DrawingCamera);
        w.Destroy(first.Node);
        w.Step(GameTime.FIXED_DELTA);
        Assert.Same(second, w.DrawingCamera);
    }
}
