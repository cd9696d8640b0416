namespace Fletch.Engine.Input;

/// <summary>
/// Raw input of one frame as a host or a script hands it over: the horizontal keys' or stick's
/// value before smoothing, the touches and the first touch's movement in pixels, and the keys
/// pressed down in this frame.
/// </summary>
public struct InputFrame
{
    /// <summary>Digital keys' direction (−1, 0 or 1); smoothed by the input model.</summary>
    public float axis;

    /// <summary>A gamepad stick's direction (−1 … 1), used as it is outside its dead zone.</summary>
    public float stick;

    public int touchCount;
    public float touchX, touchY;
    public float touchDx, touchDy;

    /// <summary>Keys pressed down in this frame; null for none.</summary>
    public Key[] keys;

    /// <summary>A click (press and release) on the screen at this point, for UI buttons; null for none.</summary>
    public System.Numerics.Vector2? click;
}
