namespace Qinghe.Engine;

/// <summary>
/// Draws a single pass into a texture's CPU pixels, for captures and <see cref="Camera.Render"/>.
/// Headless this is the CPU compositor; the window host sets its GPU version as a runtime service.
/// </summary>
public interface ICaptureBackend
{
    /// <summary>Draws the pass over the whole of <paramref name="target"/> (its viewport applies; its
    /// clear colour, if any, first) and leaves the result in the texture's pixels, applied.</summary>
    void RenderToTexture(RenderPass pass, Texture2D target);
}

/// <summary>The headless capture backend: the CPU compositor.</summary>
public sealed class CpuCaptureBackend : ICaptureBackend
{
    private readonly CpuCompositor _compositor;

    /// <summary>A backend that composes with the run's fonts.</summary>
    public CpuCaptureBackend(Runtime runtime) => _compositor = new CpuCompositor(runtime);

    /// <inheritdoc/>
    public void RenderToTexture(RenderPass pass, Texture2D target) => _compositor.DrawPass(pass, target);
}
