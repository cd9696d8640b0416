using System.Globalization;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Events;
using Fletch.Game.End;
using Fletch.Game.Flow;
using Fletch.Game.Shell;

namespace Fletch.Game.Feedback;

/// <summary>
/// "Finish!" when the level is won, in gold high over the track, with the chest rows the darts
/// broke through in a smaller line under it ("4 chest rows"; the word alone when none broke). It
/// pops in with the end camera and the confetti, and is gone before the success screen fades in.
/// </summary>
public sealed class FinishWord : FeedbackEffect
{
    internal const string Word = "Finish!";
    /// <summary>How long the word shows, in seconds: the success screen comes 2 s after the level completes.</summary>
    internal const float Seconds = 1.8f;
    /// <summary>How much later than the word the rows line pops in, in seconds.</summary>
    const float RowsLater = 0.2f;

    static readonly Color Gold = new(1f, 0.82f, 0.25f);
    static readonly Color White = new(1f, 1f, 1f);

    PopupText word, rows;
    /// <summary>The rows line waiting for its moment, and that moment on the game clock.</summary>
    string rowsPending;
    float rowsAt;

    /// <summary>The rows lines for every count of rows the end area can lay, made before play.</summary>
    string[] rowsLines = Array.Empty<string>();

    internal PopupText text => word;
    internal PopupText rowsText => rows;

    protected override void OnCreate()
    {
        word = new PopupText(sceneObject, "Finish", new Vector2(0f, 500f), new Vector2(1000f, 170f), 136f, 40f, Seconds);
        rows = new PopupText(sceneObject, "FinishRows", new Vector2(0f, 385f), new Vector2(1000f, 100f), 72f, 40f, Seconds - RowsLater);
    }

    protected override void OnPrepare()
    {
        int lines = scene.FindComponent<EndArea>()?.chestboxCols ?? 0;
        rowsLines = new string[lines + 1];
        for (int i = 0; i <= lines; i++) rowsLines[i] = RowsLine(i);
    }

    /// <summary>The line under the word for <paramref name="broken"/> chest rows broken; null for none.</summary>
    internal static string RowsLine(int broken) => broken switch
    {
        <= 0 => null,
        1 => "1 chest row",
        _ => broken.ToString(CultureInfo.InvariantCulture) + " chest rows",
    };

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        if (kind != RunEvent.LevelCompleted) return;
        word.Show(Word, Gold, Time.time);
        var end = scene.FindComponent<EndArea>();
        int broken = end == null ? 0 : RunResult.RowsBroken(end.chestBoxes);
        rowsPending = broken < rowsLines.Length ? rowsLines[broken] : RowsLine(broken);
        rowsAt = Time.time + RowsLater;
        if (rows.showing) rows.Hide();
    }

    protected override void OnLateUpdate()
    {
        if (rowsPending != null && Time.time >= rowsAt)
        {
            rows.Show(rowsPending, White, rowsAt);
            rowsPending = null;
        }
        if (word.showing) word.Step(Time.time);
        if (rows.showing) rows.Step(Time.time);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        rowsPending = null;
        if (word.showing) word.Hide();
        if (rows.showing) rows.Hide();
    }
}
