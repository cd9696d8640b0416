namespace Fletch.Engine.UI;

/// <summary>
/// What an image draws in its rectangle. <see cref="EdgeGlow"/> is its colour along the four edges,
/// fading to clear a fifth of the shorter side inward (a vignette).
/// </summary>
public enum ImageShape { Rect, RoundedRect, Circle, Coin, EdgeGlow }
