using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>A coloured shape filling its UI rectangle, partly when <see cref="fillAmount"/> is below 1.</summary>
public sealed class UIImage : Component
{
    public Color color = Color.white;
    public ImageShape shape = ImageShape.Rect;
    public FillMethod fillMethod = FillMethod.None;
    [Range(0, 1)] public float fillAmount = 1f;
    /// <summary>Corner radius of a rounded rectangle, in reference units.</summary>
    [Range(0, Limits.Distance)] public float cornerRadius = 24f;
}
