/*
 * Checks the conversions in Space between the engine's axes, where a camera looks along +z with +x
 * on its right, and raylib's right-handed ones. The two differ by a mirror, so cameras, model
 * matrices and points must all go through it consistently, or the picture comes out flipped. The
 * camera and matrix tests compute in raylib's space and compare through FromRaylib or ToRaylib;
 * the last test covers the pointer's change of origin.
 */
using System.Numerics;
using Strut.Desktop.Renderer;
using Strut.Engine;

namespace Strut.Desktop.Tests.Renderer;

public class SpaceTests
{
    [Fact]
    public void ACameraLookingAlongZShowsPlusXOnItsRight()
    {
        // raylib (right-handed) puts cross(forward, up) on the screen's right.
        var (eye, target, up) = Space.ToRaylibView(new Vector3(0, 2, -10), Quaternion.Identity);
        var screenRight = Vector3.Cross(Vector3.Normalize(target - eye), up);
        Assert.Equal(Vector3.UnitX, Space.FromRaylib(screenRight));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-120f)]
    public void ATurnedCameraKeepsItsOwnRightOnTheScreensRight(float yaw)
    {
        // The fixed pitch of 15 makes sure the right-hand side also holds when the camera is not
        // level.
        var rot = MathEx.Euler(15, yaw, 0);
        var (eye, target, up) = Space.ToRaylibView(Vector3.Zero, rot);
        var screenRight = Space.FromRaylib(Vector3.Cross(Vector3.Normalize(target - eye), up));
        var nodeRight = MathEx.Right(rot);
        Assert.True(Vector3.Distance(nodeRight, screenRight) < 1e-5f, $"{screenRight} vs {nodeRight}");
    }

    [Fact]
    public void ModelMatricesMapPointsLikeTheMirror()
    {
        // Row vectors apply this from left to right: scale, turn, move. The uneven scale and mixed
        // angles make a wrong order or a missed mirror show up. The determinant is 2 x 0.5 x 3 =
        // 3.
        var world = Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(20, 40, -10)) * Matrix4x4.CreateTranslation(4, 1, 7);
        var raylib = Space.ToRaylibModel(world);
        // raylib's layout is the transpose of System.Numerics' row-vector form.
        var rowForm = Matrix4x4.Transpose(raylib);
        foreach (var p in new[] { Vector3.Zero, new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.3f, 0.2f, 0.1f) })
        {
            // The long way round: take the raylib point into engine space, apply the world matrix
            // there and mirror the result back. The converted matrix must do it in one step.
            var expected = Space.ToRaylib(Vector3.Transform(Space.FromRaylib(p), world));
            var actual = Vector3.Transform(p, rowForm);
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{p}: {actual} vs {expected}");
        }
        // The mirror on both sides keeps the determinant, so front faces stay front faces.
        Assert.True(rowForm.GetDeterminant() > 0f);
    }

    /// <summary>
    /// Only y changes, to the height less y: 960 - 300 = 660.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 960, 0f, 960f)]
    [InlineData(100f, 960f, 960, 100f, 0f)]
    [InlineData(270f, 300f, 960, 270f, 660f)]
    public void PointerOriginMovesToTheBottomLeft(float x, float y, int height, float ex, float ey)
        => Assert.Equal(new Vector2(ex, ey), Space.PointerFromWindow(new Vector2(x, y), height));
}
