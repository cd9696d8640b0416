namespace Fletch.Game;

/// <summary>Parameters of the gun's animator controller in the level file that the game sets.</summary>
internal static class AnimatorParameter
{
    /// <summary>Bool: the shooting loop plays while it holds.</summary>
    public const string IsShoot = "IsShoot";

    /// <summary>Float: the shooting loop's playback speed, from the fire-rate level.</summary>
    public const string SpeedMul = "SpeedMul";
}
