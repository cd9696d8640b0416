using System.Numerics;

namespace Fletch.Engine.UI;

/// <summary>A rectangle on the screen in pixels, origin bottom left.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
