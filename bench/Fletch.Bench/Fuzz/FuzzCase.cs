namespace Fletch.Bench.Fuzz;

/// <summary>One generated case: a mutated level or input script, how it was made, and how fletch is run on it.</summary>
public sealed class FuzzCase
{
    public const string Level = "level", Input = "input";

    public string kind;
    public int index;
    /// <summary>The seed of the <see cref="Random"/> that made the file (from the run's seed, the kind and the index).</summary>
    public int caseSeed;
    public byte[] bytes;
    public List<string> notes;
    /// <summary>The fletch arguments, with the case's file name where the file goes.</summary>
    public List<string> args;

    public string Name => $"{kind}-{index:D6}";
    public string FileName => Name + (kind == Level ? ".yaml" : ".jsonl");

    /// <summary>Mutations that make a file big, deep or self-spawning: the likely cause of a hang or a blow-up when one is present.</summary>
    static readonly HashSet<string> Heavy =
    [
        "alias-bomb", "deep-list", "deep-map", "deep-objects", "huge-string", "many-copies", "long-list", "many-keys", "template-loop",
        "huge-keys", "many-lines", "long-line", "deep", "huge-number",
    ];

    /// <summary>The mutation names, from the notes' first words.</summary>
    public IEnumerable<string> MutationNames => notes.Select(NameOf);

    static string NameOf(string note) => note.IndexOf(':') is var c and > 0 ? note[..c] : note;

    /// <summary>
    /// What most likely caused a fault that leaves no stack trace: the heavy mutations if there are
    /// any, else every mutation with the field it changed ("range initialCounts").
    /// </summary>
    public IEnumerable<string> Suspects()
    {
        var heavy = MutationNames.Where(Heavy.Contains).ToList();
        if (heavy.Count > 0) return heavy;
        return notes.Select(n =>
        {
            var rest = n[(NameOf(n).Length + 1)..].TrimStart();
            int cut = rest.IndexOf(" (line ");
            if (cut <= 0) return NameOf(n);
            var path = rest[..cut];
            var field = path[(path.LastIndexOf('.') + 1)..];
            int bracket = field.IndexOf('[');
            if (bracket > 0) field = field[..bracket];
            return $"{NameOf(n)} {field}";
        });
    }
}
