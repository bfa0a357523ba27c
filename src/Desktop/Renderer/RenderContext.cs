using System.Numerics;
using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>What a pass needs to draw the frame.</summary>
public sealed class RenderContext
{
    internal RenderContext(TextureCache textures) { Textures = textures; }

    public World World { get; internal set; } = null!;
    /// <summary>The camera drawn through, or null when the scene has none (Scene passes are then skipped).</summary>
    public Camera? Camera { get; internal set; }
    /// <summary>The camera's raylib pose (mirrored space: see <see cref="Space"/>).</summary>
    public Raylib_cs.Camera3D RaylibCamera { get; internal set; }
    /// <summary>Camera placement in engine space.</summary>
    public Vector3 CameraPosition { get; internal set; }
    public Quaternion CameraRotation { get; internal set; }
    public ViewVolume View { get; internal set; }
    /// <summary>The span of z the view volume covers.</summary>
    public ReachAlongZ Reach { get; internal set; }
    /// <summary>Render size in pixels.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>GPU copies of engine textures; use it instead of uploading your own.</summary>
    public TextureCache Textures { get; }
}
