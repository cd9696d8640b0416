using System.Globalization;
using System.Text;

namespace Fletch.Bench.Fuzz;

/// <summary>
/// Makes one hostile level from the shipped one: one to three mutations of its text (a wrong type,
/// a number out of range, a key or item deleted or doubled, an alias, a deep nest, a huge value,
/// a cut or a few stray bytes), each found through the parser's node ranges so the rest of the file
/// stays byte for byte as shipped. Everything it draws comes from the one <see cref="Random"/> it is
/// given, so a case seed gives the same file every time.
/// </summary>
public sealed class LevelMutator
{
    /// <summary>When a mutation runs: text changes that keep the file readable first, then at most one heavy one, then byte changes.</summary>
    enum Phase { Text, Heavy, Bytes }

    sealed record Mutation(string name, Phase phase, int weight, Func<YamlOutline, bool> apply);

    readonly Random rng;
    readonly List<Mutation> mutations;
    readonly int totalWeight;
    readonly List<string> notes = new();
    string text;
    byte[] bytes;

    public LevelMutator(Random rng)
    {
        this.rng = rng;
        mutations =
        [
            new("type", Phase.Text, 10, WrongType),
            new("collection-to-scalar", Phase.Text, 3, CollectionToScalar),
            new("tag", Phase.Text, 2, Tag),
            new("range", Phase.Text, 12, HostileNumber),
            new("nudge", Phase.Text, 5, NudgeNumber),
            new("vector-length", Phase.Text, 4, VectorLength),
            new("delete-key", Phase.Text, 5, DeleteKey),
            new("duplicate-key", Phase.Text, 4, DuplicateKey),
            new("unknown-key", Phase.Text, 3, UnknownKey),
            new("rename-key", Phase.Text, 3, RenameKey),
            new("delete-item", Phase.Text, 4, DeleteItem),
            new("duplicate-item", Phase.Text, 4, DuplicateItem),
            new("reference", Phase.Text, 6, Reference),
            new("template-loop", Phase.Text, 3, TemplateLoop),
            new("documents", Phase.Text, 1, Documents),
            new("alias-copy", Phase.Text, 3, AliasCopy),
            new("self-alias", Phase.Text, 3, SelfAlias),
            new("undefined-alias", Phase.Text, 1, UndefinedAlias),
            new("merge-key", Phase.Text, 1, MergeKey),
            new("line", Phase.Text, 3, LineChange),
            new("indent", Phase.Text, 2, Indent),
            new("alias-bomb", Phase.Heavy, 3, AliasBomb),
            new("deep-list", Phase.Heavy, 2, DeepList),
            new("deep-map", Phase.Heavy, 1, DeepMap),
            new("deep-objects", Phase.Heavy, 3, DeepObjects),
            new("huge-string", Phase.Heavy, 2, HugeString),
            new("many-copies", Phase.Heavy, 2, ManyCopies),
            new("long-list", Phase.Heavy, 2, LongList),
            new("many-keys", Phase.Heavy, 1, ManyKeys),
            new("truncate", Phase.Bytes, 3, null),
            new("random-bytes", Phase.Bytes, 3, null),
            new("odd-bytes", Phase.Bytes, 2, null),
        ];
        totalWeight = mutations.Sum(m => m.weight);
    }

    /// <summary>The mutated file and one line per mutation saying what was done where.</summary>
    public (byte[] bytes, List<string> notes) Mutate(string shipped)
    {
        text = shipped;
        notes.Clear();
        var chosen = new List<Mutation>();
        // One mutation most often, so each fault has its cause alone; two or three now and then.
        int count = rng.Next(10) switch { < 5 => 1, < 8 => 2, _ => 3 };
        while (chosen.Count < count)
        {
            var m = Pick();
            if (m.phase == Phase.Heavy && chosen.Any(c => c.phase == Phase.Heavy)) continue;
            chosen.Add(m);
        }
        chosen = chosen.OrderBy(m => m.phase).ToList();
        foreach (var m in chosen.Where(m => m.phase != Phase.Bytes))
        {
            bool done = false;
            var outline = YamlOutline.Read(text);
            if (outline != null)
                for (int attempt = 0; attempt < 12 && !done; attempt++) done = m.apply(outline);
            // A file an earlier mutation made unreadable, or a mutation that found nothing to change, gets a line change instead.
            if (!done) LineChange(null);
        }
        bytes = Encoding.UTF8.GetBytes(text);
        foreach (var m in chosen.Where(m => m.phase == Phase.Bytes))
        {
            switch (m.name)
            {
                case "truncate": bytes = ByteMutations.Truncate(bytes, rng, notes); break;
                case "random-bytes": bytes = ByteMutations.RandomBytes(bytes, rng, notes); break;
                default: OddBytes(); break;
            }
        }
        return (bytes, new List<string>(notes));
    }

    Mutation Pick()
    {
        int r = rng.Next(totalWeight);
        foreach (var m in mutations)
        {
            if (r < m.weight) return m;
            r -= m.weight;
        }
        return mutations[^1];
    }

    // ---- picking nodes ----

    T Any<T>(IList<T> list) => list[rng.Next(list.Count)];

    static bool IsValue(YamlSpan n) => n.parent != null && !n.isKey;

    /// <summary>
    /// A random node that fits: most often one inside a component or the environment, where the
    /// game's tuning is, and with every field name as likely as any other, so a field written once
    /// (the runner's speed) is hit as often as one written a hundred times (a mesh part's size).
    /// </summary>
    YamlSpan PickNode(YamlOutline o, Func<YamlSpan, bool> fits)
    {
        var fitting = o.nodes.Where(fits).ToList();
        if (fitting.Count == 0) return null;
        if (rng.Next(10) < 7)
        {
            var tuning = fitting.Where(InTuning).ToList();
            if (tuning.Count > 0) fitting = tuning;
        }
        var byField = fitting.GroupBy(FieldName).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        return Any(Any(byField).ToList());
    }

    /// <summary>The key a value is written under; for an item of a list, the list's key.</summary>
    static string FieldName(YamlSpan n) =>
        n.isKey ? n.value ?? "" : n.key?.value ?? (n.parent?.key?.value is string k ? k + "[]" : "");

    static bool InTuning(YamlSpan n)
    {
        for (var p = n; p != null; p = p.parent)
            if (p.key?.value is "components" or "environment") return true;
        return false;
    }

    /// <summary>The level's objects: items of scene, templates and every children list.</summary>
    static bool IsObject(YamlSpan n) =>
        n.kind == YamlSpanKind.Mapping && n.parent is { kind: YamlSpanKind.Sequence } list && list.key?.value is "scene" or "templates" or "children";

    string Where(YamlOutline o, YamlSpan n) => $"{n.Path()} (line {n.line}: {o.LineOf(n)})";

    void Note(string what, YamlOutline o, YamlSpan n, string detail) => notes.Add($"{what}: {Where(o, n)}: {detail}");

    static string Show(string s)
    {
        s = s.Replace("\n", "\\n");
        return s.Length <= 60 ? s : $"{s[..40]}… ({s.Length} characters)";
    }

    // ---- editing the text ----

    void Replace(YamlSpan n, string with) => text = text[..n.start] + with + text[n.end..];

    void Insert(int at, string what) => text = text[..at] + what + text[at..];

    /// <summary>Where the "- " of a block sequence item stands.</summary>
    int DashOf(YamlSpan item)
    {
        int i = item.start - 1;
        while (i >= 0 && text[i] is ' ' or '\t' or '\n' or '\r') i--;
        return i >= 0 && text[i] == '-' ? i : -1;
    }

    static int ColumnOf(string text, int at)
    {
        int from = at;
        while (from > 0 && text[from - 1] != '\n') from--;
        return at - from;
    }

    /// <summary>Puts an anchor or a tag on a node so that it belongs to the whole node, whatever its style.</summary>
    bool InsertProperty(YamlSpan n, string property)
    {
        if (n.kind == YamlSpanKind.Alias) return false;
        if (n.kind == YamlSpanKind.Scalar || n.flow || n.parent == null) { Insert(n.start, property + " "); return true; }
        if (n.key != null)
        {
            int colon = text.IndexOf(':', n.key.end);
            if (colon < 0 || colon > n.start) return false;
            Insert(colon + 1, " " + property);
            return true;
        }
        Insert(n.start, property + "\n" + new string(' ', ColumnOf(text, n.start)));
        return true;
    }

    /// <summary>Adds a key and value to a mapping, as its last pair.</summary>
    bool InsertPair(YamlSpan map, string pair)
    {
        if (map.kind != YamlSpanKind.Mapping) return false;
        if (map.flow)
        {
            if (map.end < 1 || text[map.end - 1] != '}') return false;
            Insert(map.end - 1, map.children.Count == 0 ? pair : ", " + pair);
        }
        else
        {
            if (map.children.Count == 0) return false;
            if (pair.Contains('\n')) return false;
            Insert(map.end, "\n" + new string(' ', ColumnOf(text, map.children[0].start)) + pair);
        }
        return true;
    }

    /// <summary>Adds an item (written in flow style) at the end of a sequence.</summary>
    bool InsertItem(YamlSpan seq, string item)
    {
        if (seq.kind != YamlSpanKind.Sequence) return false;
        if (seq.flow)
        {
            if (seq.end < 1 || text[seq.end - 1] != ']') return false;
            Insert(seq.end - 1, seq.children.Count == 0 ? item : ", " + item);
            return true;
        }
        if (seq.children.Count == 0) return false;
        int dash = DashOf(seq.children[0]);
        if (dash < 0) return false;
        Insert(seq.end, "\n" + new string(' ', ColumnOf(text, dash)) + "- " + item);
        return true;
    }

    /// <summary>Keeps a change only when the file still parses (for mutations whose point is what a well-formed file does).</summary>
    bool KeepIfReadable(string before)
    {
        if (YamlOutline.Read(text) != null) return true;
        text = before;
        return false;
    }

    // ---- type ----

    bool WrongType(YamlOutline o)
    {
        var n = PickNode(o, x => IsValue(x) && x.kind == YamlSpanKind.Scalar);
        if (n == null) return false;
        var with = Any(HostileValues.WrongTypes);
        Note("type", o, n, $"'{Show(n.value)}' → {Show(with)}");
        Replace(n, with);
        return true;
    }

    bool CollectionToScalar(YamlOutline o)
    {
        var n = PickNode(o, x => IsValue(x) && x.kind is YamlSpanKind.Mapping or YamlSpanKind.Sequence);
        if (n == null) return false;
        var with = Any(new[] { "7", "abc", "~", "\"\"", n.kind == YamlSpanKind.Mapping ? "[]" : "{}", n.kind == YamlSpanKind.Mapping ? "[a, b]" : "{a: 1}" });
        Note("collection-to-scalar", o, n, $"the {n.kind.ToString().ToLowerInvariant()} → {with}");
        Replace(n, with);
        return true;
    }

    bool Tag(YamlOutline o)
    {
        var n = PickNode(o, x => IsValue(x) && x.kind != YamlSpanKind.Alias);
        if (n == null) return false;
        var tag = Any(HostileValues.Tags);
        if (!InsertProperty(n, tag)) return false;
        Note("tag", o, n, $"tagged {tag}");
        return true;
    }

    // ---- range ----

    bool HostileNumber(YamlOutline o)
    {
        var n = PickNode(o, x => IsValue(x) && x.IsNumber);
        if (n == null) return false;
        var with = Any(HostileValues.Numbers);
        Note("range", o, n, $"{n.value} → {Show(with)}");
        Replace(n, with);
        return true;
    }

    bool NudgeNumber(YamlOutline o)
    {
        var n = PickNode(o, x => IsValue(x) && x.IsNumber);
        if (n == null) return false;
        double v = double.Parse(n.value, NumberStyles.Float, CultureInfo.InvariantCulture);
        var (how, nv) = rng.Next(6) switch
        {
            0 => ("negated", -v),
            1 => ("× 1e6", v * 1e6),
            2 => ("÷ 1e6", v / 1e6),
            3 => ("+ 1", v + 1),
            4 => ("− 1", v - 1),
            _ => ("× 1000", v * 1000),
        };
        var with = nv.ToString("R", CultureInfo.InvariantCulture);
        Note("nudge", o, n, $"{n.value} {how} → {with}");
        Replace(n, with);
        return true;
    }

    bool VectorLength(YamlOutline o)
    {
        var n = PickNode(o, x => IsValue(x) && x.kind == YamlSpanKind.Sequence && x.flow && x.children.Count > 0 && x.children.All(c => c.IsNumber));
        if (n == null) return false;
        var items = n.children.Select(c => c.value).ToList();
        string how;
        switch (rng.Next(4))
        {
            case 0: items.RemoveAt(items.Count - 1); how = "one number fewer"; break;
            case 1: items.Add(items[0]); how = "one number more"; break;
            case 2: items.Clear(); how = "no numbers"; break;
            default: items.AddRange(items); items.AddRange(items); how = "four times the numbers"; break;
        }
        var with = "[" + string.Join(", ", items) + "]";
        Note("vector-length", o, n, $"{how}: {Show(with)}");
        Replace(n, with);
        return true;
    }

    // ---- structure ----

    /// <summary>A key of a mapping with its value; the pair's text runs from the key's start to the value's end.</summary>
    (YamlSpan key, YamlSpan value) PickPair(YamlOutline o, Func<YamlSpan, bool> mapFits = null)
    {
        var n = PickNode(o, x => x.key != null && (mapFits == null || mapFits(x.parent)));
        return n == null ? (null, null) : (n.key, n);
    }

    bool DeleteKey(YamlOutline o)
    {
        var (key, value) = PickPair(o);
        if (key == null) return false;
        var map = key.parent;
        int from = key.start, to = value.end;
        if (map.flow)
        {
            // Take the comma before the pair, or the one after it when it is the first.
            int comma = text.LastIndexOf(',', from - 1, from - map.start);
            if (comma > map.start) from = comma;
            else
            {
                int next = text.IndexOf(',', to);
                if (next >= 0 && next < map.end) to = next + 1;
            }
        }
        Note("delete-key", o, value, $"key '{Show(key.value)}' deleted");
        text = text[..from] + text[to..];
        return true;
    }

    bool DuplicateKey(YamlOutline o)
    {
        var (key, value) = PickPair(o);
        if (key == null) return false;
        var pair = text[key.start..value.end];
        var map = key.parent;
        if (map.flow) Insert(value.end, ", " + pair);
        else Insert(value.end, "\n" + new string(' ', key.column) + pair);
        Note("duplicate-key", o, value, $"key '{Show(key.value)}' given twice");
        return true;
    }

    bool UnknownKey(YamlOutline o)
    {
        var map = PickNode(o, x => x.kind == YamlSpanKind.Mapping && x.children.Count > 0);
        if (map == null) return false;
        var known = map.children[0].value ?? "key";
        var name = Any(new[] { "fuzzKey", known + "s", known.ToUpperInvariant(), "_" + known, "type", "name", "children", "components", "" + known[..^1] });
        if (name.Length == 0) name = "x";
        var pair = $"{name}: {Any(new[] { "1", "abc", "[]", "{}", "~" })}";
        if (!InsertPair(map, pair)) return false;
        Note("unknown-key", o, map, $"added '{pair}'");
        return true;
    }

    bool RenameKey(YamlOutline o)
    {
        var (key, value) = PickPair(o);
        if (key == null || !key.IsPlainScalar || key.value.Length < 2) return false;
        var k = key.value;
        string with = rng.Next(4) switch
        {
            0 => k.ToUpperInvariant(),
            1 => k[1] + k[..1] + k[2..],
            2 => k[..^1],
            _ => Any(key.parent.children.Where(c => c.isKey && c.value != k).Select(c => c.value).DefaultIfEmpty("x").ToList()),
        };
        if (with.Length == 0 || with == k) return false;
        Note("rename-key", o, value, $"key '{k}' → '{with}'");
        Replace(key, with);
        return true;
    }

    bool DeleteItem(YamlOutline o)
    {
        var item = PickNode(o, x => x.parent is { kind: YamlSpanKind.Sequence });
        if (item == null) return false;
        var seq = item.parent;
        int from = item.start, to = item.end;
        if (seq.flow)
        {
            int comma = text.LastIndexOf(',', from - 1, from - seq.start);
            if (comma > seq.start) from = comma;
            else
            {
                int next = text.IndexOf(',', to);
                if (next >= 0 && next < seq.end) to = next + 1;
            }
        }
        else
        {
            from = DashOf(item);
            if (from < 0) return false;
        }
        Note("delete-item", o, item, $"item {seq.children.IndexOf(item)} of {seq.children.Count} deleted");
        text = text[..from] + text[to..];
        return true;
    }

    bool DuplicateItem(YamlOutline o)
    {
        var item = PickNode(o, x => x.parent is { kind: YamlSpanKind.Sequence });
        if (item == null) return false;
        var seq = item.parent;
        var copy = text[item.start..item.end];
        if (seq.flow) Insert(item.end, ", " + copy);
        else
        {
            int dash = DashOf(item);
            if (dash < 0) return false;
            Insert(item.end, "\n" + new string(' ', ColumnOf(text, dash)) + text[dash..item.start] + copy);
        }
        Note("duplicate-item", o, item, $"item {seq.children.IndexOf(item)} given twice");
        return true;
    }

    static bool IsColor(string s) => s.Length > 1 && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);

    /// <summary>Scalars that name something: object paths, templates, components by type, assets.</summary>
    static bool IsReference(YamlSpan n, HashSet<string> assets) =>
        IsValue(n) && n.kind == YamlSpanKind.Scalar && n.value.Length > 0 && !IsColor(n.value)
        && (n.value.StartsWith("./") || n.value.StartsWith('@') || n.value == "." || n.value.Contains('/') || n.value.Contains('#') || assets.Contains(n.value));

    static HashSet<string> AssetNames(YamlOutline o)
    {
        var names = new HashSet<string>();
        var assets = o.root.Get("assets");
        if (assets == null) return names;
        for (int i = 1; i < assets.children.Count; i += 2)
        {
            var kind = assets.children[i];
            for (int j = 0; j < kind.children.Count; j += 2)
                if (kind.kind == YamlSpanKind.Mapping && kind.children[j].value != null) names.Add(kind.children[j].value);
        }
        return names;
    }

    bool Reference(YamlOutline o)
    {
        var assets = AssetNames(o);
        var refs = o.nodes.Where(x => IsReference(x, assets)).ToList();
        if (refs.Count == 0) return false;
        var n = Any(refs);
        string with = rng.Next(3) switch
        {
            0 => Any(HostileValues.References),
            1 => Quote(Any(refs).value),
            _ => assets.Count > 0 ? Any(assets.ToList()) : "nope",
        };
        Note("reference", o, n, $"'{n.value}' → {with}");
        Replace(n, with);
        return true;
    }

    static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    static List<(string name, YamlSpan template)> Templates(YamlOutline o)
    {
        var list = new List<(string, YamlSpan)>();
        var templates = o.root.Get("templates");
        if (templates is not { kind: YamlSpanKind.Sequence }) return list;
        foreach (var t in templates.children)
            if (t.Get("name") is { kind: YamlSpanKind.Scalar } name && t.Get("components") is { kind: YamlSpanKind.Sequence })
                list.Add((name.value, t));
        return list;
    }

    static string SpawnerOf(string template, int variant) => variant switch
    {
        0 => $"{{ type: SpawnController, initialCounts: 2, spacing: 2, initialOffset: [0, 0, 0], spawnItem: [\"@{template}\"], dontSkipZ: true, maxCount: 5, maxSpawnDis: 200, updateIntervalDis: 10, randMax: [0, 0, 0], isObstacle: false, pooledList: [] }}",
        1 => $"{{ type: CoinPool, coinObj: \"@{template}\" }}",
        _ => $"{{ type: GiftPool, giftObj: \"@{template}\" }}",
    };

    /// <summary>A template given a spawner that makes the template itself, or one that makes a second template which makes the first.</summary>
    bool TemplateLoop(YamlOutline o)
    {
        var templates = Templates(o);
        if (templates.Count < 2) return false;
        var (a, ta) = Any(templates);
        int variant = rng.Next(4) == 0 ? rng.Next(1, 3) : 0;
        if (rng.Next(2) == 0)
        {
            if (!InsertItem(ta.Get("components"), SpawnerOf(a, variant))) return false;
            notes.Add($"template-loop: template '{a}' (line {ta.line}) spawns itself: {SpawnerOf(a, variant)}");
            return true;
        }
        var (b, tb) = Any(templates.Where(t => t.name != a).ToList());
        // The later one first, so the earlier one's offsets still hold.
        var (first, firstTarget, second, secondTarget) = ta.start > tb.start ? (ta, b, tb, a) : (tb, a, ta, b);
        if (!InsertItem(first.Get("components"), SpawnerOf(firstTarget, variant))) return false;
        if (!InsertItem(second.Get("components"), SpawnerOf(secondTarget, variant))) return false;
        notes.Add($"template-loop: templates '{a}' (line {ta.line}) and '{b}' (line {tb.line}) spawn each other ({SpawnerOf("…", variant)})");
        return true;
    }

    bool Documents(YamlOutline o)
    {
        string how;
        switch (rng.Next(6))
        {
            case 0: text += "\n---\n" + text; how = "the file twice, as two documents"; break;
            case 1: text += "\n---\nscene: []\n"; how = "a second document with an empty scene"; break;
            case 2: text += "\n...\n"; how = "a document end marker at the end"; break;
            case 3: text = "%YAML 1.1\n---\n" + text; how = "a %YAML 1.1 directive"; break;
            case 4: text = "%YAML 9.9\n---\n" + text; how = "a %YAML 9.9 directive"; break;
            default: text = "%TAG !e! tag:example.com,2000:\n---\n" + text; how = "a %TAG directive"; break;
        }
        notes.Add("documents: " + how);
        return true;
    }

    // ---- aliases ----

    static bool IsAncestor(YamlSpan a, YamlSpan n)
    {
        for (var p = n.parent; p != null; p = p.parent) if (p == a) return true;
        return false;
    }

    bool AliasCopy(YamlOutline o)
    {
        var target = PickNode(o, x => IsValue(x) && x.depth >= 2);
        if (target == null) return false;
        bool sameKey = rng.Next(2) == 0 && target.key != null;
        var source = PickNode(o, x => IsValue(x) && x.anchor == null && x.end <= target.start && !IsAncestor(x, target)
            && (!sameKey || x.key?.value == target.key.value));
        if (source == null) return false;
        string before = text;
        Replace(target, "*fz");
        if (!InsertProperty(source, "&fz") || !KeepIfReadable(before)) { text = before; return false; }
        notes.Add($"alias-copy: {Where(o, target)} replaced by an alias of {Where(o, source)}");
        return true;
    }

    /// <summary>A node that holds an alias of itself: an object among its own children, a list inside itself.</summary>
    bool SelfAlias(YamlOutline o)
    {
        string before = text;
        if (rng.Next(2) == 0)
        {
            var obj = PickNode(o, x => IsObject(x) && x.anchor == null);
            if (obj == null) return false;
            var children = obj.Get("children");
            if (children != null) Replace(children, "[*fz]");
            else if (!InsertPair(obj, "children: [*fz]")) return false;
            if (!InsertProperty(obj, "&fz") || !KeepIfReadable(before)) { text = before; return false; }
            Note("self-alias", o, obj, "the object is one of its own children");
            return true;
        }
        var holder = PickNode(o, x => IsValue(x) && x.anchor == null && x.kind is YamlSpanKind.Mapping or YamlSpanKind.Sequence && x.children.Count > 0);
        if (holder == null) return false;
        var inner = PickNode(o, x => IsValue(x) && IsAncestor(holder, x));
        if (inner == null) return false;
        Replace(inner, "*fz");
        if (!InsertProperty(holder, "&fz") || !KeepIfReadable(before)) { text = before; return false; }
        notes.Add($"self-alias: {Where(o, inner)} replaced by an alias of {Where(o, holder)}, which holds it");
        return true;
    }

    bool UndefinedAlias(YamlOutline o)
    {
        var n = PickNode(o, IsValue);
        if (n == null) return false;
        Note("undefined-alias", o, n, "replaced by *nosuch");
        Replace(n, "*nosuch");
        return true;
    }

    bool MergeKey(YamlOutline o)
    {
        var map = PickNode(o, x => x.kind == YamlSpanKind.Mapping && x.children.Count > 0 && IsValue(x) && x.depth >= 2);
        if (map == null) return false;
        var source = PickNode(o, x => x.kind == YamlSpanKind.Mapping && IsValue(x) && x.anchor == null && x.end <= map.start && !IsAncestor(x, map));
        string before = text;
        if (source == null || rng.Next(3) == 0)
        {
            if (!InsertPair(map, "<<: {fuzz: 1}")) return false;
            Note("merge-key", o, map, "added '<<: {fuzz: 1}'");
            return true;
        }
        if (!InsertPair(map, "<<: *fz") || !InsertProperty(source, "&fz") || !KeepIfReadable(before)) { text = before; return false; }
        notes.Add($"merge-key: {Where(o, map)} given '<<: *fz', an alias of {Where(o, source)}");
        return true;
    }

    /// <summary>Layers of lists, each holding the layer below several times by alias: a few hundred bytes that expand to billions of nodes.</summary>
    bool AliasBomb(YamlOutline o)
    {
        var (layers, fan) = Any(new[] { (5, 10), (7, 8), (9, 9), (9, 10), (12, 5) });
        var sb = new StringBuilder("[");
        bool objects = rng.Next(2) == 0;
        for (int k = 0; k <= layers; k++)
        {
            if (k > 0) sb.Append(", ");
            string inner = k == 0
                ? string.Join(", ", Enumerable.Repeat(objects ? "{name: b, components: [{type: MeshFilter, mesh: coin}]}" : "lol", fan))
                : string.Join(", ", Enumerable.Repeat($"*fzb{k - 1}", fan));
            sb.Append(objects && k > 0 ? $"&fzb{k} {{name: b{k}, children: [{inner}]}}" : $"&fzb{k} [{inner}]");
        }
        sb.Append(']');
        string bomb = sb.ToString();
        string before = text;
        YamlSpan at;
        if (objects)
        {
            at = PickNode(o, x => IsObject(x));
            if (at == null) return false;
            var children = at.Get("children");
            if (children != null) Replace(children, bomb);
            else if (!InsertPair(at, "children: " + bomb)) return false;
        }
        else
        {
            at = PickNode(o, x => IsValue(x) && x.kind != YamlSpanKind.Alias);
            if (at == null) return false;
            Replace(at, bomb);
        }
        if (!KeepIfReadable(before)) return false;
        Note("alias-bomb", o, at, $"{(objects ? "children" : "value")} → {layers} layers of {fan} aliases ({Math.Pow(fan, layers):0.#e0} nodes expanded)");
        return true;
    }

    // ---- depth ----

    bool DeepList(YamlOutline o)
    {
        var n = PickNode(o, x => IsValue(x) && x.kind == YamlSpanKind.Scalar);
        if (n == null) return false;
        int depth = Any(new[] { 100, 1000, 10_000, 100_000 });
        Note("deep-list", o, n, $"'{Show(n.value)}' inside {depth} nested lists");
        Replace(n, new string('[', depth) + (n.IsPlainScalar && n.value.Length > 0 ? n.value : "1") + new string(']', depth));
        return true;
    }

    bool DeepMap(YamlOutline o)
    {
        var n = PickNode(o, x => IsValue(x) && x.kind == YamlSpanKind.Scalar);
        if (n == null) return false;
        int depth = Any(new[] { 100, 1000, 10_000, 50_000 });
        var sb = new StringBuilder(depth * 6);
        for (int i = 0; i < depth; i++) sb.Append("{a: ");
        sb.Append('1');
        sb.Append('}', depth);
        Note("deep-map", o, n, $"'{Show(n.value)}' → {depth} nested maps");
        Replace(n, sb.ToString());
        return true;
    }

    /// <summary>A chain of objects each the only child of the one before.</summary>
    bool DeepObjects(YamlOutline o)
    {
        var obj = PickNode(o, IsObject);
        if (obj == null) return false;
        int depth = Any(new[] { 100, 1000, 6000, 20_000 });
        bool withParts = rng.Next(3) == 0;
        var sb = new StringBuilder(depth * 40);
        for (int i = 0; i < depth; i++)
            sb.Append(withParts ? "[{name: d, components: [{type: MeshFilter, mesh: coin}], children: " : "[{name: d, children: ");
        sb.Append("[]");
        for (int i = 0; i < depth; i++) sb.Append("}]");
        var chain = sb.ToString();
        var children = obj.Get("children");
        if (children != null) Replace(children, chain);
        else if (!InsertPair(obj, "children: " + chain)) return false;
        Note("deep-objects", o, obj, $"children → a chain of {depth} objects{(withParts ? " with meshes" : "")}");
        return true;
    }

    // ---- size ----

    bool HugeString(YamlOutline o)
    {
        var n = PickNode(o, x => x.kind == YamlSpanKind.Scalar && x.parent != null && (IsValue(x) || rng.Next(4) == 0));
        if (n == null) return false;
        int length = Any(new[] { 10_000, 100_000, 1_000_000 });
        string unit = Any(new[] { "a", "é", "😀", " ", "\\n", "#" });
        var s = "\"" + string.Concat(Enumerable.Repeat(unit, length / unit.Length)) + "\"";
        Note("huge-string", o, n, $"{(n.isKey ? "key" : "value")} '{Show(n.value)}' → {length} × '{unit}'");
        Replace(n, s);
        return true;
    }

    bool ManyCopies(YamlOutline o)
    {
        var item = PickNode(o, x => x.parent is { kind: YamlSpanKind.Sequence } && x.depth >= 2);
        if (item == null) return false;
        var seq = item.parent;
        string copy = text[item.start..item.end];
        int wanted = Any(new[] { 100, 1000, 10_000 });
        int count = Math.Max(2, Math.Min(wanted, 4_000_000 / Math.Max(1, copy.Length)));
        // Copies of a named object get names of their own, so only the count is odd.
        var name = item.Get("name");
        int nameAt = name != null && name.IsPlainScalar ? name.start - item.start : -1;
        string lead;
        if (seq.flow) lead = ", ";
        else
        {
            int dash = DashOf(item);
            if (dash < 0) return false;
            lead = "\n" + new string(' ', ColumnOf(text, dash)) + text[dash..item.start];
        }
        var sb = new StringBuilder(count * (copy.Length + lead.Length + 8));
        for (int i = 1; i < count; i++)
        {
            sb.Append(lead);
            sb.Append(nameAt >= 0 ? copy[..nameAt] + name.value + "_" + i + copy[(nameAt + name.value.Length)..] : copy);
        }
        Note("many-copies", o, item, $"item {seq.children.IndexOf(item)} copied to {count} items{(nameAt >= 0 ? " with names of their own" : "")}");
        Insert(item.end, sb.ToString());
        return true;
    }

    bool LongList(YamlOutline o)
    {
        var n = PickNode(o, x => IsValue(x) && x.kind == YamlSpanKind.Sequence && x.flow && x.children.Count > 0);
        if (n == null) return false;
        int count = Any(new[] { 1000, 100_000, 500_000 });
        var items = n.children.Select(c => o.text[c.start..c.end]).ToList();
        var sb = new StringBuilder("[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(items[i % items.Count]);
            if (sb.Length > 4_000_000) { count = i + 1; break; }
        }
        sb.Append(']');
        Note("long-list", o, n, $"a list of {count} items");
        Replace(n, sb.ToString());
        return true;
    }

    bool ManyKeys(YamlOutline o)
    {
        var map = PickNode(o, x => x.kind == YamlSpanKind.Mapping && x.children.Count > 0);
        if (map == null) return false;
        int count = Any(new[] { 1000, 10_000, 100_000 });
        var sb = new StringBuilder();
        string lead = map.flow ? ", " : "\n" + new string(' ', ColumnOf(text, map.children[0].start));
        for (int i = 0; i < count; i++) sb.Append(lead).Append("fz").Append(i).Append(": ").Append(i);
        if (map.flow)
        {
            if (map.end < 1 || text[map.end - 1] != '}') return false;
            Insert(map.end - 1, map.children.Count == 0 ? sb.ToString()[2..] : sb.ToString());
        }
        else Insert(map.end, sb.ToString());
        Note("many-keys", o, map, $"{count} unknown keys added");
        return true;
    }

    // ---- lines ----

    bool LineChange(YamlOutline o)
    {
        var lines = text.Split('\n').ToList();
        if (lines.Count < 3) { notes.Add("line: nothing to change"); return true; }
        int i = rng.Next(lines.Count - 1);
        string line = lines[i].Trim();
        string shown = line.Length <= 60 ? line : line[..57] + "...";
        switch (rng.Next(5))
        {
            case 0: lines.RemoveAt(i); notes.Add($"line: line {i + 1} deleted ({shown})"); break;
            case 1: lines.Insert(i, lines[i]); notes.Add($"line: line {i + 1} doubled ({shown})"); break;
            case 2: (lines[i], lines[i + 1]) = (lines[i + 1], lines[i]); notes.Add($"line: lines {i + 1} and {i + 2} swapped"); break;
            case 3: lines[i] = lines[i] + lines[i + 1]; lines.RemoveAt(i + 1); notes.Add($"line: lines {i + 1} and {i + 2} joined"); break;
            default:
                int j = rng.Next(lines.Count);
                var moved = lines[i];
                lines.RemoveAt(i);
                lines.Insert(Math.Min(j, lines.Count), moved);
                notes.Add($"line: line {i + 1} moved to {j + 1} ({shown})");
                break;
        }
        text = string.Join('\n', lines);
        return true;
    }

    bool Indent(YamlOutline o)
    {
        var lines = text.Split('\n');
        var candidates = Enumerable.Range(0, lines.Length).Where(k => lines[k].Trim().Length > 0 && !lines[k].TrimStart().StartsWith('#')).ToList();
        if (candidates.Count == 0) return false;
        int i = Any(candidates);
        string how;
        switch (rng.Next(4))
        {
            case 0: lines[i] = " " + lines[i]; how = "one space more"; break;
            case 1:
                if (!lines[i].StartsWith(' ')) return false;
                lines[i] = lines[i][1..]; how = "one space less"; break;
            case 2:
                if (!lines[i].StartsWith("  ")) return false;
                lines[i] = "\t" + lines[i][2..]; how = "a tab for two spaces"; break;
            default: lines[i] = "    " + lines[i]; how = "four spaces more"; break;
        }
        notes.Add($"indent: line {i + 1} ({lines[i].Trim()}) {how}");
        text = string.Join('\n', lines);
        return true;
    }

    // ---- bytes ----

    void OddBytes()
    {
        if (rng.Next(8) == 0) bytes = ByteMutations.Utf16(bytes, notes);
        else bytes = ByteMutations.InsertOdd(bytes, Any(HostileValues.OddBytes), rng, notes);
    }
}
