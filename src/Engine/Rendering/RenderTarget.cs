namespace Fletch.Engine.Rendering;

/// <summary>
/// A render texture made by an <see cref="ITextureDevice"/>: a handle with its size, the depth
/// buffer it was asked for and the filter used when it is sampled. The device that made it holds
/// its pixels (in memory or on the GPU), 8 bits per channel.
/// </summary>
public sealed class RenderTarget
{
    public readonly int width, height;

    /// <summary>Bits of the depth buffer asked for; the copies here never test depth.</summary>
    public readonly int depthBits;

    /// <summary>Bilinear (true) or point (false) sampling when this target is the source of a copy.</summary>
    public bool bilinear = true;

    /// <summary>The device that made this target; only it can use the target.</summary>
    public readonly ITextureDevice device;

    public bool released { get; private set; }

    public RenderTarget(ITextureDevice device, int width, int height, int depthBits)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.device = device;
        this.width = width;
        this.height = height;
        this.depthBits = depthBits;
    }

    /// <summary>Marks the target as released; its device calls this when it frees the pixels.</summary>
    public void MarkReleased() => released = true;
}
