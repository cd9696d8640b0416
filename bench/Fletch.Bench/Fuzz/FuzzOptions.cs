namespace Fletch.Bench.Fuzz;

/// <summary>The options of `bench fuzz`.</summary>
public sealed class FuzzOptions
{
    public int seed = 1;
    public int levels = 2000, inputs = 1000;
    public int jobs = Math.Max(1, Environment.ProcessorCount / 2);
    public string outDir = "fuzz-out";
    public double timeLimitSeconds = 10;
    public int memoryLimitMegabytes = 1024;
    /// <summary>The fletch.dll to run (default: the one built beside this bench).</summary>
    public string fletchPath;
    /// <summary>The level the level cases start from, and the level the input cases play (default: the shipped one).</summary>
    public string levelPath;
    /// <summary>The recording the input cases start from (default: one the bot records, 300 frames).</summary>
    public string inputPath;
    /// <summary>Only this case ("level-000123"): made again, run, and kept in the output folder whatever its ending.</summary>
    public string onlyCase;
    /// <summary>Write the cases without running them.</summary>
    public bool dryRun;

    /// <summary>The first bad option as one line, or null.</summary>
    public string Problem()
    {
        if (levels < 0) return "--levels: must be 0 or more";
        if (inputs < 0) return "--inputs: must be 0 or more";
        if (jobs < 1) return "--jobs: must be 1 or more";
        if (!(timeLimitSeconds > 0)) return "--time-limit: must be more than 0 seconds";
        if (memoryLimitMegabytes < 64) return "--memory-limit: must be 64 MB or more";
        if (string.IsNullOrWhiteSpace(outDir)) return "--out: needs a folder";
        if (onlyCase != null && !System.Text.RegularExpressions.Regex.IsMatch(onlyCase, @"^(level|input)-\d+$"))
            return "--case: expected a case name such as level-000123 or input-42";
        return null;
    }
}
