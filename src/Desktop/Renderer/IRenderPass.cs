using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>
/// An extra drawing step the renderer runs every frame at its stage, in the order added. A pass
/// reads the world and never changes it; if it holds GPU resources it implements IDisposable and
/// the renderer disposes it with itself.
/// </summary>
public interface IRenderPass
{
    /// <summary>
    /// What the frame will draw, worked out from the world with no drawing (the last frame may still
    /// be rasterising meanwhile); called once a frame before <see cref="Draw"/>, which may then run more than once.
    /// </summary>
    void Prepare(RenderContext context) { }

    void Draw(RenderContext context);
}
