using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>Where in the frame a pass draws.</summary>
public enum RenderStage
{
    /// <summary>Inside the camera block, after the scene's meshes and sprites (particles, billboards).</summary>
    Scene,
    /// <summary>In screen pixels after the 3D scene (UI); origin top-left as raylib draws.</summary>
    Overlay,
}
