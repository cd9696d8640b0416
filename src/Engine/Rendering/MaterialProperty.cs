namespace Fletch.Engine.Rendering;

/// <summary>Names of the material floats the game writes and the renderer's shaders read.</summary>
public static class MaterialProperty
{
    /// <summary>How far the colour is mixed toward white, 0 to 1; every shader kind reads it.</summary>
    public const string Flash = "_Flash";

    /// <summary>The opened fraction of a gate screen, 0 to 1: the part above it is not drawn.</summary>
    public const string TransVal = "_TransVal";

    /// <summary>The glow a mesh gives off; raised by the emission tween.</summary>
    public const string Emission = "_Emission";
}
