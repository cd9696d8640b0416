/*
 * Checks the integer list, shuffle and point-in-cube helpers called on SceneRandom. The seeds are
 * fixed, so a run gives the same draws each time. Where the order of draws matters, a twin
 * generator with the same seed repeats them by hand and the results must match. A helper that drew
 * more often or in another order would therefore fail here even if its values were still in range.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Toolkit;

namespace Fletch.Game.Tests.Toolkit;

public class RandomHelperTests
{
    [Theory]
    [InlineData(3, 7)]
    [InlineData(-2, 3)]
    [InlineData(0, 1)]
    [InlineData(10, 60)]
    public void GetRandomIntegerList_holds_every_integer_of_the_range_once(int min, int max)
    {
        var list = new SceneRandom(11).GetRandomIntegerList(min, max);
        var sorted = new List<int>(list);
        sorted.Sort();
        var expected = new List<int>();
        // The upper bound is left out: 3 and 7 give 3, 4, 5, 6. Comparing sorted lists catches a
        // missing and a doubled value alike.
        for (int n = min; n < max; n++) expected.Add(n);
        Assert.Equal(expected, sorted);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void GetRandomIntegerList_of_an_empty_range_is_empty(int min, int max) =>
        Assert.Empty(new SceneRandom(11).GetRandomIntegerList(min, max));

    [Fact]
    public void GetRandomIntegerList_is_the_order_of_first_draws_and_repeats_with_the_seed()
    {
        var twin = new SceneRandom(5);
        var expected = new List<int>();
        while (expected.Count < 8)
        {
            // Draws that repeat a number are thrown away but still use up the generator, so the
            // helper has to spend its draws in the same way.
            int n = twin.Range(0, 8);
            if (!expected.Contains(n)) expected.Add(n);
        }
        Assert.Equal(expected, new SceneRandom(5).GetRandomIntegerList(0, 8));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Shuffle_moves_every_entry_along_one_cycle(int count)
    {
        for (int seed = 1; seed <= 50; seed++)
        {
            var list = new List<int>();
            for (int i = 0; i < count; i++) list.Add(i);
            new SceneRandom(seed).Shuffle(list);

            // Follow where each place's entry came from: one cycle through all places.
            int place = 0, steps = 0;
            // For the list 1, 2, 0 the walk goes 0, 1, 2, 0 in three steps. An entry left in place
            // would close a cycle early, and the step limit ends a walk that never gets back to 0.
            do { place = list[place]; steps++; } while (place != 0 && steps <= count);
            Assert.Equal(count, steps);
        }
    }

    [Fact]
    public void Shuffle_of_three_entries_gives_both_rotations()
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 50; seed++)
        {
            var list = new[] { 'a', 'b', 'c' };
            new SceneRandom(seed).Shuffle(list);
            seen.Add(new string(list));
        }
        // Of the six orders of three entries only these two move all of them in one cycle.
        Assert.Equal(new HashSet<string> { "bca", "cab" }, seen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_leaves_an_empty_or_single_list_as_it_is(int count)
    {
        var list = new List<string>();
        if (count == 1) list.Add("only");
        new SceneRandom(3).Shuffle(list);
        Assert.Equal(count, list.Count);
    }

    [Fact]
    public void RandomInsideCube_draws_x_then_y_then_z_within_the_half_extents()
    {
        var pos = new Vector3(10, 20, 30);
        var half = new Vector3(1, 2, 3);
        var random = new SceneRandom(9);
        var twin = new SceneRandom(9);
        for (int i = 0; i < 100; i++)
        {
            var p = random.RandomInsideCube(pos, half);
            // C# evaluates the arguments from left to right, so the twin draws x, y and z in that
            // order.
            var expected = pos + new Vector3(twin.Range(-1f, 1f), twin.Range(-2f, 2f), twin.Range(-3f, 3f));
            Assert.Equal(expected, p);
            Assert.InRange(p.X, 9f, 11f);
            Assert.InRange(p.Y, 18f, 22f);
            Assert.InRange(p.Z, 27f, 33f);
        }
    }

    [Fact]
    public void RandomInsideCube_of_no_extent_is_the_centre() =>
        Assert.Equal(new Vector3(1, 2, 3), new SceneRandom(4).RandomInsideCube(new Vector3(1, 2, 3), Vector3.Zero));
}
