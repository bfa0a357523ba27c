using System.Numerics;
using Strut.Desktop.Renderer;
using Strut.Engine;

namespace Strut.Desktop.Tests.Renderer;

public class ViewVolumeTests
{
    private static readonly ViewVolume s_view = new(new Vector3(0, 0, -10), Quaternion.Identity, 60f, 9f / 16f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -20f, 0.5f, false)]   // behind the camera
    [InlineData(0f, 0f, -10.3f, 0.5f, true)]  // around the eye: a big enough sphere still touches
    [InlineData(0f, 0f, 95f, 1f, false)]      // beyond the far clip (depth 105)
    [InlineData(0f, 0f, 89.5f, 1f, true)]     // its near side is inside the far clip
    [InlineData(30f, 0f, 10f, 1f, false)]     // far off to the right of a portrait view
    [InlineData(-30f, 0f, 10f, 1f, false)]
    [InlineData(0f, 30f, 10f, 1f, false)]     // above
    [InlineData(7f, 0f, 10f, 1f, true)]       // inside the right edge
    [InlineData(0f, 12f, 10f, 1f, true)]      // inside the top edge
    public void SpheresAreKeptOnlyWhenTheyTouchTheView(float x, float y, float z, float r, bool visible)
        => Assert.Equal(visible, s_view.IsVisible(new Vector3(x, y, z), r));

    [Fact]
    public void TheRadiusBoundsEveryCornerOfAScaledRotatedBox()
    {
        var m = Matrix4x4.CreateScale(10, 0.1f, 40) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(0, 30, 0)) * Matrix4x4.CreateTranslation(3, 0, 5);
        float r = ViewVolume.UnitShapeRadius(m);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            Assert.True(Vector3.Distance(Vector3.Transform(corner, m), m.Translation) <= r + 1e-4f);
        }
    }
}
