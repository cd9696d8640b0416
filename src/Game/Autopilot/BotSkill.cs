namespace Fletch.Game.Autopilot;

/// <summary>
/// How well the bot plays: one small set of numbers the bot and its planner read, so a skill is a
/// row of settings rather than branches through the planner. <see cref="expert"/> plays as well
/// as it can; <see cref="casual"/> sees things late, steers off its mark and now and then takes
/// a worse line; <see cref="idle"/> never touches the controls.
/// </summary>
public sealed record BotSkill
{
    /// <summary>The name the command line and the summaries use.</summary>
    public string name { get; init; } = "expert";

    /// <summary>False for a player who never steers.</summary>
    public bool steers { get; init; } = true;

    /// <summary>Seconds between choosing a line and starting to steer for it.</summary>
    public float reactionDelay { get; init; }

    /// <summary>Seconds between two looks at the track; between them the bot keeps steering for the line it chose. 0: every frame.</summary>
    public float replanPeriod { get; init; }

    /// <summary>
    /// For a player who looks every frame: how many frames in a row it may go on with the plan it
    /// chose while nothing happens on the track and nothing is near (<see cref="Autopilot.HoldRule"/>);
    /// 1 or less scores every plan every frame.
    /// </summary>
    public int holdFrames { get; init; } = 1;

    /// <summary>Spread of the error in where it steers to (one standard deviation, world units), drawn anew at each look.</summary>
    public float steerNoise { get; init; }

    /// <summary>Chance at each look of taking the best line in another lane rather than the best of all.</summary>
    public float worseLaneChance { get; init; }

    public EndStrategy endStrategy { get; init; } = EndStrategy.BreakRows;

    public static readonly BotSkill expert = new() { holdFrames = 8 };

    public static readonly BotSkill casual = new()
    {
        name = "casual",
        reactionDelay = 0.3f,
        replanPeriod = 0.25f,
        steerNoise = 0.45f,
        worseLaneChance = 0.12f,
        endStrategy = EndStrategy.FirstBox,
    };

    public static readonly BotSkill idle = new() { name = "idle", steers = false, endStrategy = EndStrategy.FirstBox };

    public static readonly IReadOnlyList<BotSkill> all = [expert, casual, idle];

    /// <summary>The names as a message lists them: "expert, casual or idle".</summary>
    public static string Names => "expert, casual or idle";

    /// <summary>
    /// What is wrong with a --skill given (null: not given) as one line naming the option, or null
    /// when it is usable: it needs --autoplay, and a name from <see cref="Names"/>.
    /// </summary>
    public static string Problem(string name, bool autoplay)
    {
        if (name == null) return null;
        if (Find(name) == null) return $"--skill: unknown value '{name}'; give {Names}";
        if (!autoplay) return "--skill: sets how the bot plays; give it with --autoplay";
        return null;
    }

    /// <summary>The skill of that name (any case); null when there is none.</summary>
    public static BotSkill Find(string name)
    {
        foreach (var s in all)
            if (string.Equals(s.name, name?.Trim(), StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }
}
