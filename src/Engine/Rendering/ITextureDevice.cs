namespace Fletch.Engine.Rendering;

/// <summary>
/// The texture operations of a platform: render textures, the active render target, scaling
/// copies into a render texture, and reading the active target back into a <see cref="Texture"/>.
/// Rows count from the bottom everywhere, as in <see cref="Texture"/>. The window has one on the
/// GPU; <see cref="CpuTextureDevice"/> gives the same pixels in memory for headless runs and tests.
/// </summary>
public interface ITextureDevice
{
    /// <summary>A new render texture, cleared to transparent black, with bilinear sampling.</summary>
    RenderTarget CreateRenderTarget(int width, int height, int depthBits);

    /// <summary>Frees a render texture. It stops being the active target if it was.</summary>
    void ReleaseRenderTarget(RenderTarget target);

    /// <summary>The target that reads come from; null when none is set.</summary>
    RenderTarget active { get; set; }

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/>, scaled to
    /// its size: each destination pixel samples the source at its centre with the source's filter
    /// (edges clamped), and the colour and alpha replace what was there.
    /// </summary>
    void Blit(Texture source, RenderTarget destination);

    /// <inheritdoc cref="Blit(Texture, RenderTarget)"/>
    void Blit(RenderTarget source, RenderTarget destination);

    /// <summary>
    /// Reads the rectangle (x, y, width, height) of the active target into
    /// <paramref name="destination"/>'s pixels with its lower-left corner at (destX, destY). Parts
    /// outside either texture are left out. The caller uploads with <see cref="Texture.Apply"/>.
    /// </summary>
    void ReadPixels(Texture destination, int x, int y, int width, int height, int destX, int destY);
}
