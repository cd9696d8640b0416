namespace Fletch.Game;

/// <summary>Tags the level gives its objects and the game components tell apart on contact.</summary>
internal static class Tags
{
    /// <summary>The runner.</summary>
    public const string Player = "Player";

    /// <summary>A dart.</summary>
    public const string Bullet = "Bullet";
}
