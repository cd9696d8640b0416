using Fletch.Engine.Core;

namespace Fletch.Engine.Tests.Core;

public class SceneRandomTests
{
    [Fact]
    public void A_float_range_reaches_both_ends_and_never_leaves_them()
    {
        // Generators in step with one reading the unit value: when it is at an end, every range
        // must be exactly at that end. The ends come about once in 8 million draws, so the walk is
        // long but bounded (seed 11 meets both within 1.5 million). The ranges are ones where plain min + (max − min) · t rounds off.
        (float min, float max)[] ranges = { (-2f, 2.5f), (0.1f, 0.7f), (-3.3f, -1.1f) };
        var unit = new SceneRandom(11);
        var ranged = new SceneRandom[ranges.Length];
        for (int r = 0; r < ranges.Length; r++) ranged[r] = new SceneRandom(11);
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < 200_000_000 && !(sawMin && sawMax); i++)
        {
            float v = unit.value;
            sawMin |= v == 0f;
            sawMax |= v == 1f;
            for (int r = 0; r < ranges.Length; r++)
            {
                var (min, max) = ranges[r];
                float x = ranged[r].Range(min, max);
                if (x < min || x > max) Assert.Fail($"draw {i}: {x} outside [{min}, {max}]");
                if (v == 0f) Assert.Equal(min, x);
                else if (v == 1f) Assert.Equal(max, x);
            }
        }
        Assert.True(sawMin && sawMax);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void An_integer_range_covers_the_lower_end_but_never_the_upper(int min, int max)
    {
        var random = new SceneRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            int x = random.Range(min, max);
            Assert.InRange(x, min, max - 1);
            seen.Add(x);
        }
        Assert.Equal(max - min, seen.Count);
        Assert.Equal(4, random.Range(4, 4));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new SceneRandom(42);
        var b = new SceneRandom(42);
        var c = new SceneRandom(43);
        int differ = 0;
        for (int i = 0; i < 100; i++)
        {
            float x = a.Range(-5f, 5f);
            Assert.Equal(x, b.Range(-5f, 5f));
            Assert.Equal(a.Range(0, 100), b.Range(0, 100));
            if (x != c.Range(-5f, 5f)) differ++;
            c.Range(0, 100);
        }
        Assert.True(differ > 90);

        a.Reseed(42);
        Assert.Equal(new SceneRandom(42).value, a.value);
    }

    [Fact]
    public void Side_is_plus_one_when_a_draw_in_minus_2_to_2_5_is_not_negative()
    {
        // +1 covers 2.5 of the 4.5 wide range: 5 in 9.
        var random = new SceneRandom(11);
        int plus = 0;
        const int draws = 90_000;
        for (int i = 0; i < draws; i++)
        {
            int side = random.Side();
            Assert.True(side is 1 or -1);
            if (side == 1) plus++;
        }
        Assert.InRange(plus / (double)draws, 5.0 / 9 - 0.01, 5.0 / 9 + 0.01);
    }
}
