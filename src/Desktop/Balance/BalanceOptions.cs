using Fletch.Game.Autopilot;

namespace Fletch.Desktop.Balance;

/// <summary>What `fletch balance` was asked for, as given on the command line; <see cref="Check"/> reads and checks it.</summary>
public sealed class BalanceOptions
{
    /// <summary>Most worker processes at once.</summary>
    public const int MaxJobs = 512;

    public string seedsText = "1-200";
    public string skillsText = "expert,casual,idle";
    /// <summary>Worker processes playing at once; null: one per core.</summary>
    public int? jobs;
    public string outFolder;
    public string levelPath;
    /// <summary>Folder of an earlier report whose report.json each table is compared with; null for none.</summary>
    public string compareFolder;
    /// <summary>The seed whose track the map draws; null: the first seed.</summary>
    public int? mapSeed;

    // Read by Check.
    public List<int> seeds;
    public List<BotSkill> skills;

    public int Jobs => jobs ?? Environment.ProcessorCount;

    /// <summary>Reads the seeds and skills and checks every option; the first problem as one line naming its option, or null.</summary>
    public string Check()
    {
        seeds = SeedList.Parse(seedsText, out var seedProblem);
        if (seeds == null) return "--seeds: " + seedProblem;
        skills = new List<BotSkill>();
        foreach (var raw in (skillsText ?? "").Split(','))
        {
            var name = raw.Trim();
            if (name.Length == 0) continue;
            var skill = BotSkill.Find(name);
            if (skill == null) return $"--skills: unknown skill '{name}'; give {BotSkill.Names}, separated by commas";
            if (!skills.Contains(skill)) skills.Add(skill);
        }
        if (skills.Count == 0) return $"--skills: needs at least one of {BotSkill.Names}";
        if (jobs is int j && (j < 1 || j > MaxJobs)) return $"--jobs: must be from 1 to {MaxJobs}, got {j}";
        if (string.IsNullOrWhiteSpace(outFolder)) return "--out: needs the folder to write the report to";
        if (File.Exists(outFolder)) return $"--out: '{outFolder}' is a file, not a folder";
        if (levelPath != null && levelPath.Trim().Length == 0) return "--level: needs a file name";
        if (compareFolder != null && compareFolder.Trim().Length == 0) return "--compare: needs the folder of an earlier report";
        if (mapSeed is int m && !seeds.Contains(m)) return $"--map-seed: {m} is not among the --seeds";
        return null;
    }

    public int MapSeed => mapSeed ?? seeds[0];
}
