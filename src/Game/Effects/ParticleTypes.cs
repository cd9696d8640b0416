namespace Fletch.Game.Effects;

/// <summary>The kinds of pooled particle effect the game plays.</summary>
public enum ParticleTypes
{
    ShootFX = 0,
    BoardBreakFX = 1,
    BalloonFX = 2,
}
