using System.Globalization;

namespace Fletch.Engine.Level;

/// <summary>
/// The errors of one reading, kept in file order like a compiler's (errors on one line in the
/// order they were found). Only the first <see cref="LevelLimits.MaxErrors"/> by line are kept, so
/// a file of a million bad values costs no more than one of a thousand; one closing line says how
/// many more there were.
/// </summary>
internal sealed class LevelErrorList
{
    readonly string file;
    // The kept errors with the latest of them on top, dropped first when an earlier one comes.
    readonly PriorityQueue<LevelError, (int line, long order)> kept =
        new(Comparer<(int line, long order)>.Create(static (a, b) => b.CompareTo(a)));
    /// <summary>Every error added, the ones dropped included.</summary>
    public long found { get; private set; }

    public LevelErrorList(string file) => this.file = file;

    public void Add(LevelError error)
    {
        var place = (error.line, found++);
        if (kept.Count < LevelLimits.MaxErrors) kept.Enqueue(error, place);
        else kept.EnqueueDequeue(error, place);
    }

    public IReadOnlyList<LevelError> InFileOrder()
    {
        var list = kept.UnorderedItems.OrderBy(static x => x.Priority).Select(static x => x.Element).ToList();
        long more = found - list.Count;
        if (more > 0)
            list.Add(new LevelError(file, 0, "", "", "", string.Create(CultureInfo.InvariantCulture,
                $"{more:N0} more errors after these are left out (a level file reports its first {LevelLimits.MaxErrors:N0})")));
        return list;
    }
}
