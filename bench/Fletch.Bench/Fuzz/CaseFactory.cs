namespace Fletch.Bench.Fuzz;

/// <summary>
/// Makes case number N of a kind from the run's seed alone, so a run can be repeated exactly and a
/// single case made again without the others (`--case level-000123`).
/// </summary>
public sealed class CaseFactory
{
    /// <summary>Frames each level case plays; input cases play at most this many, so a far frame number is not a hang.</summary>
    public const int LevelFrames = 60, InputFrames = 300;

    readonly int runSeed;
    readonly string shippedLevel, levelPath;
    readonly string[] recordedInput;

    public CaseFactory(int runSeed, string levelPath, string shippedLevel, string[] recordedInput)
    {
        this.runSeed = runSeed;
        this.levelPath = levelPath;
        this.shippedLevel = shippedLevel;
        this.recordedInput = recordedInput;
    }

    public FuzzCase Make(string kind, int index)
    {
        int seed = CaseSeed(runSeed, kind == FuzzCase.Level ? 1 : 2, index);
        var rng = new Random(seed);
        var c = new FuzzCase { kind = kind, index = index, caseSeed = seed };
        if (kind == FuzzCase.Level)
        {
            // The game's own seed and whether the bot plays vary too: the bot reaches code that plain running does not.
            int gameSeed = 1 + rng.Next(100);
            bool autoplay = rng.Next(2) == 0;
            (c.bytes, c.notes) = new LevelMutator(rng).Mutate(shippedLevel);
            c.args = ["simulate", "--level", c.FileName, "--frames", LevelFrames.ToString(), "--seed", gameSeed.ToString()];
            if (autoplay) c.args.Add("--autoplay");
        }
        else
        {
            (c.bytes, c.notes) = new InputMutator(rng).Mutate(recordedInput);
            c.args = ["simulate", "--level", levelPath, "--input", c.FileName, "--frames", InputFrames.ToString()];
        }
        return c;
    }

    /// <summary>A well-mixed seed for one case (SplitMix64 over the run's seed, the kind and the index).</summary>
    static int CaseSeed(int runSeed, int kind, int index)
    {
        ulong z = (ulong)(uint)runSeed * 0x9E3779B97F4A7C15UL ^ ((ulong)kind << 40) ^ (uint)index;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
