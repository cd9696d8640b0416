namespace Fletch.Engine.Core;

/// <summary>The size of the screen in pixels; the host sets it before each frame.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;

    /// <summary>The level's reference canvas, in its own pixels: what the UI is laid out for and drags are counted in.</summary>
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    /// <summary>Screen pixels per reference pixel: the whole reference canvas fits the screen, as the UI scales; 1 at 1080 × 1920.</summary>
    public float canvasScale
    {
        get
        {
            float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
            return scale > 0f ? scale : 1f;
        }
    }
}
