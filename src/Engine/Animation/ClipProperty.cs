namespace Fletch.Engine.Animation;

/// <summary>The local node value a clip track drives.</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
}
