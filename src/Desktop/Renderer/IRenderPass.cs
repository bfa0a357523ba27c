using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>
/// An extra drawing step the renderer runs every frame at its stage, in the order added. A pass
/// reads the world and never changes it; if it holds GPU resources it implements IDisposable and
/// the renderer disposes it with itself.
/// </summary>
public interface IRenderPass
{
    void Draw(RenderContext context);
}
