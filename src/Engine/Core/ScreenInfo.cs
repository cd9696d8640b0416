namespace Fletch.Engine.Core;

/// <summary>The size of the screen in pixels; the host sets it before each frame.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
}
