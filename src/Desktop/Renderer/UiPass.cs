namespace Strut.Desktop.Renderer;

/// <summary>The screens (canvases) drawn over the 3D scene by the UI painter, as an overlay pass.</summary>
public sealed class UiPass : IRenderPass, IDisposable
{
    public void Prepare(RenderContext context) => UiPainter.Prepare(context.World, context.Width, context.Height);

    public void Draw(RenderContext context) => UiPainter.Emit(context.Textures);

    public void Dispose() => UiPainter.Dispose();
}
