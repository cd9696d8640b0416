namespace Fletch.Game.Audio;

/// <summary>Every sound the game makes; each has one recipe in <see cref="SoundRecipes"/>.</summary>
public enum GameSound
{
    DartRelease,
    DartHit,
    BoardBreak,
    BalloonPop,
    CoinFly,
    CoinArrive,
    GateUp,
    GateDown,
    GiftLand,
    YearGateOpen,
    YearGateTaken,
    DartUpgrade,
    RampUp,
    RampDown,
    Knockback,
    ChestBreak,
    LevelComplete,
    Button,
    /// <summary>The background loop.</summary>
    Music,
}
