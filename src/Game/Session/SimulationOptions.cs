namespace Fletch.Game.Session;

/// <summary>
/// What a headless run plays: the level, the seed, how many frames of what length, scripted input
/// or the bot, whether to stop at the level's end, and the trace and recording files.
/// </summary>
public sealed class SimulationOptions
{
    /// <summary>Frames played when no count is given and no input file sets one.</summary>
    public const int DefaultFrames = 300;

    /// <summary>Game time a run until completion may take at most, in seconds.</summary>
    public const float UntilCompleteCapSeconds = 20f * 60f;

    public string levelPath;
    /// <summary>The seed; null when not given: the --input file's, else 1.</summary>
    public int? seed;

    /// <summary>The seed a run plays: the one given, else the input file's, else 1.</summary>
    public int SeedFor(InputScript script) => seed ?? script?.seed ?? 1;

    /// <summary>
    /// Frames to play (with <see cref="untilComplete"/>: at most). When not given: the input file's
    /// last frame, else 20 minutes of game time until completion, else <see cref="DefaultFrames"/>.
    /// </summary>
    public int? frames;

    /// <summary>Frame time in seconds, unless the input file gives its own.</summary>
    public float dt = 1f / 30f;

    public string inputPath;

    /// <summary>The bot steers.</summary>
    public bool autoplay;

    /// <summary>How well the bot plays, by name (see <see cref="Autopilot.BotSkill"/>); null: the expert.</summary>
    public string skill;

    /// <summary>The bot's skill the options name: the expert when none is named.</summary>
    public Autopilot.BotSkill BotSkill() => Autopilot.BotSkill.Find(skill) ?? Autopilot.BotSkill.expert;

    /// <summary>Stop once the level is completed and its success screen has faded in.</summary>
    public bool untilComplete;

    /// <summary>JSON Lines trace of every frame; null for none.</summary>
    public string tracePath;

    /// <summary>The run's input, written in the input file format; null for none.</summary>
    public string recordPath;

    /// <summary>Information lines reach standard error too; warnings and errors always do.</summary>
    public bool verbose;
}
