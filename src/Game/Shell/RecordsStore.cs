/*
 * Moves the three best-run figures between Records and one ConfigFile; Load has to come before
 * Save, which merges into the keys that Load kept.
 */
using System.Text.Json.Nodes;
using Fletch.Engine.Core;

namespace Fletch.Game.Shell;

/// <summary>The player's best <see cref="Records"/> in <c>records.json</c> beside the settings, under the same rules (<see cref="ConfigFile"/>).</summary>
public sealed class RecordsStore
{
    public const string FileName = "records.json";

    public readonly ConfigFile file;

    public RecordsStore(string folder, Log log) => file = new ConfigFile(Path.Combine(folder, FileName), "records", log);

    public Records Load()
    {
        var obj = file.Load();
        var d = new Records();
        if (obj == null) return d;
        var f = new ConfigFields(obj);
        // The int figures are capped before the cast: a stored 3000000000 becomes 2147483647,
        // where a bare cast would wrap negative.
        var r = new Records
        {
            bestCash = f.Count(nameof(Records.bestCash), d.bestCash),
            bestChestRows = (int)Math.Min(int.MaxValue, f.Count(nameof(Records.bestChestRows), d.bestChestRows)),
            bestDartBand = (int)Math.Min(int.MaxValue, f.Count(nameof(Records.bestDartBand), d.bestDartBand)),
        };
        // The reads above fill the problems list, so this must follow them.
        file.WarnAbout(f.problems);
        return r;
    }

    /// <summary>
    /// Keys are property names, so renaming a property makes Load miss its stored best.
    /// </summary>
    public bool Save(Records r) => file.Save(new JsonObject
    {
        [nameof(Records.bestCash)] = r.bestCash,
        [nameof(Records.bestChestRows)] = r.bestChestRows,
        [nameof(Records.bestDartBand)] = r.bestDartBand,
    });
}
