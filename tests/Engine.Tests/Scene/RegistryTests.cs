namespace Fletch.Engine.Tests.Scenes;

public class RegistryTests
{
    sealed class Item
    {
        public readonly string name;
        public int slot;
        public Item(string name) => this.name = name;
        public override string ToString() => name;
    }

    static Registry<Item> NewRegistry() => new(static i => ref i.slot);

    /// <summary>The items a pass sees, in order.</summary>
    static List<string> Live(Registry<Item> r)
    {
        var seen = new List<string>();
        for (int i = 0; i < r.Count; i++) if (r[i] is { } item) seen.Add(item.name);
        return seen;
    }

    /// <summary>
    /// Runs a script of "a" (add a), "-a" (remove a), "." (squeeze between passes) and "!" (squeeze
    /// every blank) on a registry and on a plain list that blanks and squeezes at once, the way the
    /// registry once did, and compares what a pass sees after every step.
    /// </summary>
    static void Play(IEnumerable<string> script)
    {
        var items = new Dictionary<string, Item>();
        var registry = NewRegistry();
        var reference = new List<string>();
        int step = 0;
        foreach (var op in script)
        {
            step++;
            if (op == "." || op == "!") registry.Compact(always: op == "!");
            else if (op[0] == '-')
            {
                var name = op[1..];
                bool was = reference.Remove(name);
                Assert.Equal(was, items.TryGetValue(name, out var item) && registry.Remove(item));
            }
            else
            {
                if (!items.TryGetValue(op, out var item)) items[op] = item = new Item(op);
                if (!reference.Contains(op)) reference.Add(op);
                registry.Add(item);
            }
            Assert.True(reference.SequenceEqual(Live(registry)), $"after step {step} ({op}): [{string.Join(' ', Live(registry))}], expected [{string.Join(' ', reference)}]");
            Assert.Equal(reference.Count, registry.LiveCount);
            foreach (var (name, item) in items) Assert.Equal(reference.Contains(name), registry.Contains(item));
        }
        registry.Compact(always: true);
        Assert.Equal(reference.Count, registry.Count);
        Assert.Equal(reference, registry.Select(i => i.name));
    }

    public static TheoryData<string> Scripts => new()
    {
        "a b c -b d . e",
        "a b c d e -a -b -c -d . f . -e !",
        "a -a a -a a . a",                 // leaving and coming back goes to the end each time
        "a b -a -a c -z . b",              // removing twice, or what was never in, does nothing; adding twice neither
        "a b c d e f g h -h -g -f . i j . -a -b ! k",
        "a b c -c -b -a . . !",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Adds_and_removes_leave_the_order_of_joining(string script) => Play(script.Split(' '));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Long_random_runs_of_adds_and_removes_leave_the_order_of_joining(int seed)
    {
        var random = new Random(seed);
        var script = new List<string>();
        for (int i = 0; i < 3000; i++)
        {
            int pick = random.Next(100);
            string name = "i" + random.Next(60);
            script.Add(pick < 45 ? name : pick < 90 ? "-" + name : pick < 98 ? "." : "!");
        }
        Play(script);
    }

    [Fact]
    public void A_pass_skips_what_leaves_during_it_and_leaves_what_joins_for_the_next()
    {
        var registry = NewRegistry();
        var all = Enumerable.Range(0, 12).Select(i => new Item("i" + i)).ToArray();
        foreach (var item in all) registry.Add(item);
        var late = new Item("late");

        var seen = new List<string>();
        int count = registry.Count;
        for (int i = 0; i < count; i++)
        {
            if (registry[i] is not { } item) continue;
            seen.Add(item.name);
            if (item == all[3])
            {
                // Some that were seen and some still to come leave; one joins, another leaves and comes back.
                foreach (int k in new[] { 0, 1, 2, 5, 7, 9 }) registry.Remove(all[k]);
                registry.Add(late);
                registry.Remove(all[10]);
                registry.Add(all[10]);
            }
        }

        Assert.Equal(["i0", "i1", "i2", "i3", "i4", "i6", "i8", "i11"], seen);
        registry.Compact();
        Assert.Equal(["i3", "i4", "i6", "i8", "i11", "late", "i10"], Live(registry));
    }
}
