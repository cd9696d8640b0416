namespace Fletch.Engine.Rendering;

/// <summary>
/// Saves the picture on the screen to an image file. The host provides it through
/// <see cref="Scene.screenCapture"/>; where the files go (the default folder for captures) is a
/// setting of the implementation. Call it once the frame has been drawn, from an end-of-frame task,
/// so the picture shows that frame.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Saves the screen as <paramref name="fileName"/> in the capture folder; false with one line saying why when it could not.</summary>
    bool Capture(string fileName, out string error);
}
