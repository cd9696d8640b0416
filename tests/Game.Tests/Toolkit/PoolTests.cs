using Fletch.Toolkit;

namespace Fletch.Game.Tests.Toolkit;

public class PoolTests
{
    /// <summary>Idle copies front first, then what a hand-out gives, what stays idle and whether a copy was made.</summary>
    public static TheoryData<string[], string, string[], bool> HandOuts => new()
    {
        { [], "new", [], true },
        { ["a"], "a", [], false },
        { ["a", "b", "c"], "a", ["b", "c"], false },
    };

    [Theory]
    [MemberData(nameof(HandOuts))]
    public void A_hand_out_takes_the_first_idle_copy_and_copies_and_counts_only_when_none_waits(string[] idle, string expected, string[] left, bool copied)
    {
        var list = new List<string>(idle);
        int calls = 0;
        int copies = 5;

        var got = Pool.Take(list, 0, _ => { calls++; return "new"; }, ref copies);

        Assert.Equal(expected, got);
        Assert.Equal(left, list);
        Assert.Equal(copied ? 1 : 0, calls);
        Assert.Equal(copied ? 6 : 5, copies);
    }
}
