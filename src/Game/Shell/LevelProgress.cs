using Fletch.Engine;
using Fletch.Game.End;
using Fletch.Game.Runner;

namespace Fletch.Game.Shell;

/// <summary>
/// How far the runner has come through one scene's level, for the progress bar: 0 where it stood
/// when the level began, 1 at the start of the end area (the chest rows) and from then on. The
/// end follows the track as it is laid, so the goal is where the end will start once the whole
/// track is down, not where it stands now. A scene without a runner or an end area reads 0.
/// Built when the scene begins, before its first frame; it only reads the scene.
/// </summary>
public sealed class LevelProgress
{
    public readonly Scene scene;
    readonly PlayerMovement runner;
    readonly EndArea end;
    readonly float startZ;

    // The goal, worked out again only when the platforms have laid another set.
    int setsSeen = -1;
    float goalZ;

    public LevelProgress(Scene scene)
    {
        this.scene = scene;
        runner = scene?.FindComponent<PlayerMovement>();
        end = scene?.FindComponent<EndArea>();
        if (runner != null) startZ = runner.node.Position.Z;
    }

    /// <summary>The scene has a runner and an end area, so there is a way to measure.</summary>
    public bool measurable => runner != null && end != null;

    /// <summary>The runner's z when the level began.</summary>
    public float start => startZ;

    /// <summary>The runner z at which the end area starts once the track is laid; NaN without an end area.</summary>
    public float goal
    {
        get
        {
            if (end?.platformSpawner == null) return float.NaN;
            int sets = end.platformSpawner.setsPlaced;
            if (sets != setsSeen) { goalZ = end.finalStartZ; setsSeen = sets; }
            return goalZ;
        }
    }

    /// <summary>0 … 1 through the level now.</summary>
    public float fraction
    {
        get
        {
            if (runner == null || end == null) return 0f;
            if (end.hasEndStarted) return 1f;
            return Between(startZ, goal, runner.node.Position.Z);
        }
    }

    /// <summary>
    /// Where <paramref name="z"/> lies from <paramref name="from"/> to <paramref name="to"/>,
    /// clamped to 0 … 1; a goal not ahead of the start is reached or not, and anything not a
    /// number reads 0.
    /// </summary>
    public static float Between(float from, float to, float z)
    {
        if (!float.IsFinite(from) || !float.IsFinite(to) || !float.IsFinite(z)) return 0f;
        if (!(to > from)) return z >= to ? 1f : 0f;
        return Math.Clamp((z - from) / (to - from), 0f, 1f);
    }
}
