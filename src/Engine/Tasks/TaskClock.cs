namespace Fletch.Engine.Tasks;

/// <summary>
/// The clock a frame task follows, chosen when it starts. A <see cref="Game"/> task stands while the
/// time scale is 0 and counts its <see cref="Wait.Seconds"/> on the game clock; an <see cref="Unscaled"/>
/// task resumes every frame whatever the scale and counts its seconds in real time — for a pause
/// overlay's fade, a button press or a screenshot taken while the game is paused.
/// </summary>
public enum TaskClock { Game, Unscaled }
