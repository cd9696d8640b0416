using System.Text.Json;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Game.Audio;
using Fletch.Game.Flow;
using Fletch.Game.Runner;

namespace Fletch.Game.Session;

/// <summary>
/// The per-frame trace of a headless run, as JSON Lines. The first line is a header with the seed,
/// the level, the frame time, whether the bot plays and with which skill, and the tuning a reader needs to make sense of the frames (track
/// half-width, forward and sideways speed, the year bands). Then one line per frame: frame
/// number, game clock and frame time, game state, the runner's position and knock-back, year,
/// band, dart power, fire-rate level and range, cash, darts in flight, the bot's goal when it
/// steers, the frame's events and, when the run has sound, the sounds it started (the header then
/// names the sound output as <c>audio</c>, last). A window's trace also marks the frames played
/// muted (<c>muted: true</c>, only then) and paused (<c>paused: true</c>, only then). As a sink of the session's log it keeps the lines logged
/// while frames play, information ones included, and the next frame's line lists them as <c>log</c>
/// (last, only when there are any), so a quiet console loses nothing a trace would show. Lines from
/// before the header (loading the level, opening the sound) are not traced: the header names the
/// seed and the sound output. Written through one reused buffer: a frame allocates nothing.
/// </summary>
public sealed class TraceWriter : ILogSink, IDisposable
{
    readonly JsonLinesFile file;
    readonly JsonEncodedText[] stateNames;
    /// <summary>The events a frame's line lists, in this order, as many times as each happened.</summary>
    static readonly RunEvent[] traced =
    {
        RunEvent.Knockback, RunEvent.BoardBroken, RunEvent.BalloonBurst, RunEvent.CoinPaid, RunEvent.GateTaken,
        RunEvent.GiftCollected, RunEvent.YearGateTaken, RunEvent.LevelCompleted, RunEvent.SuccessShown, RunEvent.LevelReloaded,
    };
    readonly JsonEncodedText[] eventNames = new JsonEncodedText[traced.Length];
    readonly JsonEncodedText unknownState = JsonEncodedText.Encode("");

    readonly JsonEncodedText f = JsonEncodedText.Encode("f"), t = JsonEncodedText.Encode("t"), dt = JsonEncodedText.Encode("dt");
    readonly JsonEncodedText state = JsonEncodedText.Encode("state");
    readonly JsonEncodedText x = JsonEncodedText.Encode("x"), y = JsonEncodedText.Encode("y"), z = JsonEncodedText.Encode("z");
    readonly JsonEncodedText damaged = JsonEncodedText.Encode("damaged");
    readonly JsonEncodedText year = JsonEncodedText.Encode("year"), band = JsonEncodedText.Encode("band");
    readonly JsonEncodedText power = JsonEncodedText.Encode("power"), curSpeed = JsonEncodedText.Encode("curSpeed");
    readonly JsonEncodedText range = JsonEncodedText.Encode("range"), cash = JsonEncodedText.Encode("cash");
    readonly JsonEncodedText darts = JsonEncodedText.Encode("darts"), goal = JsonEncodedText.Encode("goal");
    readonly JsonEncodedText events = JsonEncodedText.Encode("events");
    readonly JsonEncodedText mutedName = JsonEncodedText.Encode("muted");
    readonly JsonEncodedText pausedName = JsonEncodedText.Encode("paused");
    readonly JsonEncodedText sounds = JsonEncodedText.Encode("sounds");
    readonly JsonEncodedText[] soundNames = new JsonEncodedText[SoundRecipes.all.Count];
    readonly JsonEncodedText logName = JsonEncodedText.Encode("log");
    /// <summary>Lines logged since the last frame's line, for the next one.</summary>
    readonly List<LogEntry> logLines = new(8);

    /// <summary>Set by a window while the player has the sound muted; the frame lines written meanwhile say so.</summary>
    public bool muted;

    public string path => file.path;

    /// <summary>Creates the file; throws <see cref="OutputFileException"/> when it cannot be written.</summary>
    public TraceWriter(string path) : this(new JsonLinesFile(path, "trace")) { }

    /// <summary>Writes to a stream already opened for <paramref name="path"/> (see <see cref="OutputFiles"/>).</summary>
    public TraceWriter(Stream stream, string path) : this(new JsonLinesFile(stream, path, "trace")) { }

    TraceWriter(JsonLinesFile file)
    {
        this.file = file;
        var states = Enum.GetValues<GameState>();
        stateNames = new JsonEncodedText[states.Length];
        for (int i = 0; i < states.Length; i++) stateNames[i] = JsonEncodedText.Encode(states[i].ToString());
        for (int i = 0; i < traced.Length; i++)
        {
            var name = traced[i].ToString();
            eventNames[i] = JsonEncodedText.Encode(char.ToLowerInvariant(name[0]) + name[1..]);
        }
        for (int i = 0; i < soundNames.Length; i++) soundNames[i] = JsonEncodedText.Encode(SoundRecipes.all[i].name);
    }

    /// <summary>
    /// The header line, read off the freshly loaded scene; <paramref name="skill"/> names the bot's
    /// skill when the bot plays (null: nobody steers but the input), <paramref name="audio"/> the
    /// sound output ("none" when there is none; left out when null).
    /// </summary>
    public void Header(Scene scene, string levelPath, int seed, float frameTime, string skill, string audio = null)
    {
        var w = file.BeginLine();
        w.WriteStartObject();
        w.WriteString("trace", "fletch");
        w.WriteNumber("seed", seed);
        w.WriteString("level", levelPath ?? "");
        w.WriteNumber("dt", frameTime);
        w.WriteBoolean("autoplay", skill != null);
        if (skill != null) w.WriteString("skill", skill);
        var pm = scene.FindComponent<PlayerMovement>();
        if (pm != null)
        {
            w.WriteNumber("boundaryX", pm.boundaryX);
            w.WriteNumber("verSpeed", pm.verSpeed);
            w.WriteNumber("horSpeed", pm.horSpeed);
            w.WriteNumber("dartSpeed", pm.bulletData.moveSpeed);
        }
        var years = scene.FindComponent<YearHandler>();
        if (years != null)
        {
            w.WriteNumber("initialYear", years.initialYear);
            w.WriteNumber("yearDis", years.yearDis);
            w.WriteNumber("maxDartInd", years.maxDartInd);
        }
        if (audio != null) w.WriteString("audio", audio);
        w.WriteEndObject();
        file.EndLine();
    }

    /// <summary>
    /// One frame's line, after its tick; <paramref name="goalX"/> is NaN when no bot steered, and
    /// <paramref name="sound"/> null when the run has no sound (the line then has no "sounds").
    /// </summary>
    public void Frame(int frame, Scene scene, RunWatch watch, float goalX, SoundDirector sound = null, bool paused = false)
    {
        var w = file.BeginLine();
        w.WriteStartObject();
        w.WriteNumber(f, frame);
        w.WriteNumber(t, scene.time.time);
        w.WriteNumber(dt, scene.time.deltaTime);
        var gm = scene.FindComponent<GameManager>();
        bool ours = gm != null;
        int s = ours ? (int)gm.gameState : -1;
        w.WriteString(state, s >= 0 && s < stateNames.Length ? stateNames[s] : unknownState);
        var pm = scene.FindComponent<PlayerMovement>();
        if (pm != null)
        {
            var p = pm.node.Position;
            w.WriteNumber(x, p.X);
            w.WriteNumber(y, p.Y);
            w.WriteNumber(z, p.Z);
            w.WriteBoolean(damaged, pm.isDamaged);
            var years = scene.FindComponent<YearHandler>();
            if (years != null)
            {
                w.WriteNumber(year, years.year);
                w.WriteNumber(band, years.band);
            }
            var data = pm.bulletData;
            w.WriteNumber(power, data.bulletPower);
            w.WriteNumber(curSpeed, data.curSpeed);
            w.WriteNumber(range, data.range);
            w.WriteNumber(darts, pm.dartsCopied - (pm.inactiveBullets?.Count ?? 0));
        }
        if (ours) w.WriteNumber(cash, gm.cashVal);
        if (!float.IsNaN(goalX)) w.WriteNumber(goal, goalX);
        if (muted) w.WriteBoolean(mutedName, true);
        if (paused) w.WriteBoolean(pausedName, true);
        w.WriteStartArray(events);
        for (int i = 0; i < traced.Length; i++)
            for (int n = watch.Count(traced[i]); n > 0; n--) w.WriteStringValue(eventNames[i]);
        w.WriteEndArray();
        if (sound != null)
        {
            w.WriteStartArray(sounds);
            foreach (var played in sound.frameSoundsStarted) w.WriteStringValue(soundNames[(int)played]);
            w.WriteEndArray();
        }
        if (logLines.Count > 0)
        {
            w.WriteStartArray(logName);
            foreach (var entry in logLines) w.WriteStringValue(entry.line);
            w.WriteEndArray();
            logLines.Clear();
        }
        w.WriteEndObject();
        file.EndLine();
    }

    /// <summary>Keeps a line of the session's log for the next frame's line.</summary>
    public void Write(LogLevel level, string message) => logLines.Add(new LogEntry(level, message));

    public void Flush() => file.Flush();

    public void Dispose() => file.Dispose();
}
