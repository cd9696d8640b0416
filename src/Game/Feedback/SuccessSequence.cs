using Fletch.Engine.Events;
using Fletch.Game.Flow;

namespace Fletch.Game.Feedback;

/// <summary>
/// The order the success screen's summary shows the run in, once the screen has faded in and come
/// to rest: the cash counts up from 0 to the run's cash over a second, fast at first and slowing
/// into its figure; then the chest rows and then the dart come in, one after another; each row's
/// best (or its "New best!", with a small pop) shows once its figure is final. Before the screen
/// rests the cash reads 0 and the other rows wait. Timed on the game clock, so the figures stand
/// while the game is paused and come in alike at any frame rate. The window's summary draws what
/// this says; nothing of the game reads it.
/// </summary>
public sealed class SuccessSequence : FeedbackEffect
{
    /// <summary>The summary's rows, top to bottom: cash, chest rows, dart.</summary>
    public const int Rows = 3;
    /// <summary>How long the cash counts up, in seconds.</summary>
    public const float CountSeconds = 1f;
    /// <summary>The pause after the count before the second row, and the gap between the rows that follow, in seconds.</summary>
    public const float RowPause = 0.15f, RowGap = 0.3f;
    /// <summary>How long a row takes to come in, and a best mark to pop, in seconds.</summary>
    public const float RowSeconds = 0.25f, MarkSeconds = 0.35f;
    /// <summary>When the last row's mark has settled: everything is in.</summary>
    public const float Seconds = CountSeconds + RowPause + (Rows - 2) * RowGap + RowSeconds + MarkSeconds;

    float shownAt;
    bool shown;

    /// <summary>The success screen has come to rest and the sequence runs.</summary>
    public bool started => shown;

    /// <summary>Seconds of game clock since the screen came to rest; 0 before.</summary>
    public float elapsed => shown ? Since(shownAt) : 0f;

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        if (kind != RunEvent.SuccessShown || shown) return;
        shown = true;
        shownAt = Time.time;
    }

    /// <summary>The cash shown now of a run that earned <paramref name="cash"/>.</summary>
    public long Cash(long cash) => CashAt(cash, shown ? elapsed : 0f);

    /// <summary>How far row <paramref name="row"/> has come in now, 0 to 1.</summary>
    public float Row(int row) => RowAt(row, shown ? elapsed : -1f);

    /// <summary>How far row <paramref name="row"/>'s best mark has come in now, 0 to 1.</summary>
    public float Mark(int row) => MarkAt(row, shown ? elapsed : -1f);

    /// <summary>
    /// The cash shown <paramref name="t"/> seconds after the screen rested: 0 up to the start, whole
    /// coins along an ease-out over <see cref="CountSeconds"/>, never above <paramref name="cash"/>,
    /// and exactly it from the end of the count on.
    /// </summary>
    public static long CashAt(long cash, float t)
    {
        if (cash <= 0 || !(t > 0f)) return 0;
        if (t >= CountSeconds) return cash;
        double left = 1.0 - t / CountSeconds;
        double eased = 1.0 - left * left * left;
        return Math.Clamp((long)Math.Floor(cash * eased), 0, cash);
    }

    /// <summary>When row <paramref name="row"/> starts to come in: the cash is there from the first; the others after the count, a gap apart.</summary>
    public static float RowStart(int row) => row <= 0 ? float.NegativeInfinity : CountSeconds + RowPause + (row - 1) * RowGap;

    /// <summary>When row <paramref name="row"/>'s figure is final and its best mark comes in.</summary>
    public static float MarkStart(int row) => row <= 0 ? CountSeconds : RowStart(row) + RowSeconds;

    /// <summary>How far row <paramref name="row"/> has come in, <paramref name="t"/> seconds after the screen rested.</summary>
    public static float RowAt(int row, float t) => Progress(t - RowStart(row), RowSeconds);

    /// <summary>How far row <paramref name="row"/>'s best mark has come in, <paramref name="t"/> seconds after the screen rested.</summary>
    public static float MarkAt(int row, float t) => Progress(t - MarkStart(row), MarkSeconds);

    /// <summary>The size of a "New best!" mark that has come in <paramref name="u"/> of the way: from nothing past full size, then settling.</summary>
    public static float Pop(float u) => FeedbackCurve.PopIn(u);

    static float Progress(float since, float seconds) => since >= seconds ? 1f : since <= 0f ? 0f : since / seconds;
}
