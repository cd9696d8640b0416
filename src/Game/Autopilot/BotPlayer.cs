using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Input;

namespace Fletch.Game.Autopilot;

/// <summary>
/// The bot player. Before each frame the host asks it for the frame's input: it reads the track
/// ahead (<see cref="TrackView"/>), lets <see cref="LanePlanner"/> pick where the runner should be,
/// and steers there with the analog stick, which the engine uses as it is (the keys' axis would
/// ease in and out). Its <see cref="BotSkill"/> says how well: how often it looks at the track,
/// how late it acts on what it saw, how far off its mark it steers and how often it takes a worse
/// lane. Its misses are drawn from a generator of its own, seeded from the session's seed, never
/// from the scene's: the game's own draws stay as they are, and the same seed gives the same
/// run. An expert looks every frame, at once, and draws nothing; it scores every plan afresh only
/// when its <see cref="HoldRule"/> says the track did not play out as its plan foresaw, and goes
/// on with that plan otherwise. The runner is read every frame, the rest of the track only when
/// a plan is made. A new scene (the level loaded again) starts it afresh.
/// </summary>
public sealed class BotPlayer
{
    /// <summary>Stick values below this are read as centred by the engine.</summary>
    const float StickDeadZone = Engine.Input.InputState.StickDeadZone;
    /// <summary>Closer than this to the goal the runner holds its line.</summary>
    const float Tolerance = 0.02f;
    /// <summary>Frame time assumed before the first frame has run.</summary>
    const float FirstFrame = 1f / 30f;
    /// <summary>Mixed into the seed, so the bot's misses are not the scene's own numbers.</summary>
    const int NoiseSalt = 0x424F5421;

    readonly TrackView view = new();
    readonly LanePlanner planner = new();
    readonly HoldRule hold;
    readonly SceneRandom misses;
    readonly int seed;
    Scene scene;
    int scenesPlayed;

    /// <summary>Lines chosen and waiting out the reaction delay, oldest first, as a ring.</summary>
    Look[] looks = new Look[16];
    int firstLook, lookCount;
    /// <summary>Game time of the next look at the track.</summary>
    float nextLook;
    /// <summary>The line the runner is steering for; NaN before the first look has come through.</summary>
    float line = float.NaN;

    struct Look
    {
        public float at, goal;
    }

    public BotSkill skill { get; }

    /// <summary>Looks at the track so far in which every plan was scored afresh, for benches.</summary>
    internal int plansScored { get; private set; }

    /// <summary>Where the bot wanted the runner last frame; NaN when it did not steer.</summary>
    public float goalX { get; private set; } = float.NaN;

    /// <summary>A bot of the given skill (the expert when null) whose misses follow <paramref name="seed"/>, the session's seed.</summary>
    public BotPlayer(BotSkill skill = null, int seed = 1)
    {
        this.skill = skill ?? BotSkill.expert;
        this.seed = seed;
        misses = new SceneRandom(seed ^ NoiseSalt);
        planner.endStrategy = this.skill.endStrategy;
        hold = new HoldRule(this.skill.replanPeriod <= 0f ? this.skill.holdFrames : 1);
    }

    /// <summary>
    /// Looks at the scene ahead of its next frame (see <see cref="TrackView.Meet"/>) and makes the
    /// planner's room for what the view can hold; nothing of play changes.
    /// </summary>
    public void Meet(Scene s)
    {
        if (!skill.steers || !view.Meet(s)) return;
        planner.MakeRoom(view);
    }

    /// <summary>The input for the coming frame of <paramref name="s"/>: the stick toward the chosen line, nothing else.</summary>

    public InputFrame Decide(Scene s)
    {
        if (s != scene) Begin(s);
        var frame = new InputFrame();
        goalX = float.NaN;
        if (!skill.steers) return frame;
        if (!view.ReadRunner(s))
        {
            // Knocked back or the level is over: look again as soon as the runner runs.
            Forget(s.time.time);
            return frame;
        }

        float dt = s.time.deltaTime > 0f ? s.time.deltaTime : FirstFrame;
        float goal = Goal(s.time.time, dt);
        if (float.IsNaN(goal)) return frame;
        goalX = goal;
        frame.stick = Steer(goal - view.x, dt);
        return frame;
    }

    void Begin(Scene s)
    {
        scene = s;
        planner.Reset();
        // Each scene's misses follow the seed and how many scenes came before, so a reload plays its own.
        misses.Reseed(seed ^ NoiseSalt ^ (scenesPlayed++ * 7919));
        Forget(s.time.time);
    }

    void Forget(float now)
    {
        hold.Reset();
        lookCount = 0;
        firstLook = 0;
        line = float.NaN;
        nextLook = now;
    }

    /// <summary>The x to steer to this frame: a fresh plan when it is time to look, acted on once the reaction delay has passed.</summary>
    float Goal(float now, float dt)
    {
        if (skill.replanPeriod <= 0f || now >= nextLook)
        {
            if (skill.replanPeriod > 0f) nextLook = now + skill.replanPeriod;
            float goal = Plan(dt);
            if (skill.worseLaneChance > 0f && !float.IsNaN(planner.otherGoalX) && misses.value < skill.worseLaneChance)
                goal = planner.otherGoalX;
            if (skill.steerNoise > 0f) goal = Math.Clamp(goal + skill.steerNoise * Gaussian(), -view.boundaryX, view.boundaryX);
            if (skill.reactionDelay <= 0f) return line = goal;
            Push(now + skill.reactionDelay, goal);
        }
        // The newest line whose delay has passed.
        while (lookCount > 0 && looks[firstLook].at <= now)
        {
            line = looks[firstLook].goal;
            firstLook = (firstLook + 1) % looks.Length;
            lookCount--;
        }
        return line;
    }

    /// <summary>The line of this look: the plan held when the hold rule allows it and its target is still there, else every plan scored afresh.</summary>
    float Plan(float dt)
    {
        if (!hold.Due(view, dt) && (planner.keptTarget == null || view.Refresh(planner.keptTarget)) && planner.Hold(view, dt))
        {
            hold.Held();
            return planner.goalX;
        }
        view.ReadTrack(LanePlanner.Horizon);
        float goal = planner.Choose(view, dt);
        hold.Planned(view, dt);
        plansScored++;
        return goal;
    }

    void Push(float at, float goal)
    {
        if (lookCount == looks.Length)
        {
            var grown = new Look[looks.Length * 2];
            for (int i = 0; i < lookCount; i++) grown[i] = looks[(firstLook + i) % looks.Length];
            looks = grown;
            firstLook = 0;
        }
        looks[(firstLook + lookCount) % looks.Length] = new Look { at = at, goal = goal };
        lookCount++;
    }

    /// <summary>A normal draw (mean 0, spread 1) from the bot's own generator.</summary>
    float Gaussian()
    {
        float u = MathF.Max(misses.value, 1e-6f);
        float v = misses.value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    /// <summary>A stick value that covers the error in one frame at most, never one the engine would read as centred.</summary>
    float Steer(float error, float dt)
    {
        if (MathF.Abs(error) < Tolerance || view.horSpeed <= 0f) return 0f;
        float stick = Math.Clamp(error / (view.horSpeed * dt), -1f, 1f);
        if (MathF.Abs(stick) >= StickDeadZone) return stick;
        // The smallest step the stick can make overshoots less than half of it: take it, else hold.
        float smallest = StickDeadZone * view.horSpeed * dt;
        return MathF.Abs(error) >= smallest * 0.5f ? MathF.CopySign(StickDeadZone, error) : 0f;
    }
}
