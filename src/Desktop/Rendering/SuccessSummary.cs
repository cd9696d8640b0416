using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.UI;
using Fletch.Game.Flow;
using Fletch.Game.Shell;
using Fletch.Toolkit;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The run's summary on the success screen, drawn over the game's own canvas: a dark panel below
/// the "Next" button with a row each for the cash earned, the chest rows broken and the dart the
/// run ended with ("3 of 4"), each with the best so far or, when the run beat it, "New best!".
/// It fades in with the success screen and is laid out in the canvas's own scale, so it keeps
/// its place under the button at any window size. The figures come from the window's
/// <see cref="RecordKeeper"/>; without one nothing is drawn.
/// </summary>
public sealed class SuccessSummary
{
    // Sizes in the canvas's reference units (1080 × 1920), scaled as the canvas scales.
    const float PanelWidth = 860f, RowHeight = 104f, Padding = 30f, GapBelowButton = 56f;
    const float LabelSize = 54f, ValueSize = 62f, BestSize = 50f;

    static readonly Color Panel = new(27, 31, 59, 215);
    static readonly Color Label = new(200, 208, 224, 255);
    static readonly Color Value = new(255, 255, 255, 255);
    static readonly Color Best = new(160, 170, 196, 255);
    static readonly Color NewBest = new(255, 210, 63, 255);
    static readonly Color Outline = new(0, 0, 0, 150);

    const int Rows = 3;
    static readonly string[] Labels = ["Cash", "Chest rows", "Dart"];

    readonly TextPainter painter;
    readonly DrawStream draw;
    readonly Utf8Text[] labels = new Utf8Text[Rows], values = new Utf8Text[Rows], bests = new Utf8Text[Rows];
    readonly bool[] isNew = new bool[Rows];
    RunResult shownResult;
    Records shownRecords;

    /// <summary>Where the figures come from; the window sets it when it keeps records.</summary>
    public RecordKeeper keeper;

    public SuccessSummary(TextPainter painter, DrawStream draw)
    {
        this.painter = painter;
        this.draw = draw;
        for (int i = 0; i < Rows; i++)
        {
            labels[i] = new Utf8Text();
            labels[i].Set(Labels[i]);
            values[i] = new Utf8Text();
            bests[i] = new Utf8Text();
        }
    }

    /// <summary>The texts of each row: label, the run's figure, and the best or "New best!".</summary>
    public static (string label, string value, string best, bool isNew)[] RowTexts(RunResult run, Records records, NewBests news)
    {
        string cash(long c) => NumToCash.DisplayFourDigitText(c, 2);
        string dart(int band) => string.Create(CultureInfo.InvariantCulture, $"{band + 1} of {Math.Max(run.dartBands, band + 1)}");
        string best(bool isNew, string figure) => isNew ? "New best!" : "Best " + figure;
        return
        [
            (Labels[0], cash(run.cash), best(news.cash, cash(records.bestCash)), news.cash),
            (Labels[1], run.chestRows.ToString(CultureInfo.InvariantCulture), best(news.chestRows, records.bestChestRows.ToString(CultureInfo.InvariantCulture)), news.chestRows),
            (Labels[2], dart(run.dartBand), best(news.dartBand, dart(records.bestDartBand)), news.dartBand),
        ];
    }

    /// <summary>The panel in window pixels (origin top left) under a button whose bottom edge is at <paramref name="buttonBottom"/>.</summary>
    public static Rectangle Area(int width, int height, float canvasScale, float centreX, float buttonBottom)
    {
        float w = MathF.Min(PanelWidth * canvasScale, width - 8f);
        float h = (Rows * RowHeight + 2f * Padding) * canvasScale;
        float top = buttonBottom + GapBelowButton * canvasScale;
        // Never off the bottom of the window; the canvas keeps room for it below the button.
        top = MathF.Min(top, height - h - 4f);
        return new Rectangle(MathF.Round(centreX - w * 0.5f), MathF.Round(top), MathF.Round(w), MathF.Round(h));
    }

    public void Draw(Scene scene, int width, int height)
    {
        if (keeper?.result == null || keeper.resultScene != scene) return;
        var group = scene.FindComponent<UIManager>()?.successGroup;
        if (group == null || !group.sceneObject.ActiveInHierarchy) return;
        float alpha = Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0.002f) return;
        var canvas = group.sceneObject.GetComponentInParent<Canvas>();
        float scale = canvas?.scaleFactor ?? MathF.Min(width / 1080f, height / 1920f);
        Refresh();

        // Under the screen's button ("Next"), centred on it; without one, under the middle of the window.
        float centreX = width * 0.5f, buttonBottom = height * 0.5f;
        var button = group.sceneObject.GetComponentInChildren<UIButton>();
        var rect = button?.GetComponent<UIRect>();
        if (rect != null)
        {
            var r = rect.rect;
            centreX = r.x + r.width * 0.5f;
            buttonBottom = height - r.y;
        }
        var panel = Area(width, height, scale, centreX, buttonBottom);
        draw.DrawRectangleRounded(panel, MathF.Min(1f, 2f * 40f * scale / panel.Height), 0, Fade(Panel, alpha));

        float pad = Padding * scale, row = RowHeight * scale;
        float inner = panel.Width - 2f * pad;
        for (int i = 0; i < Rows; i++)
        {
            float y = panel.Y + pad + i * row;
            var labelArea = new Rectangle(panel.X + pad, y, inner * 0.36f, row);
            var valueArea = new Rectangle(panel.X + pad + inner * 0.36f, y, inner * 0.26f, row);
            var bestArea = new Rectangle(panel.X + pad + inner * 0.64f, y, inner * 0.36f, row);
            painter.Draw(labels[i], labelArea, LabelSize * scale, TextAlign.Left, Fade(Label, alpha), false, default);
            painter.Draw(values[i], valueArea, ValueSize * scale, TextAlign.Right, Fade(Value, alpha), true, Fade(Outline, alpha));
            painter.Draw(bests[i], bestArea, BestSize * scale, TextAlign.Right, Fade(isNew[i] ? NewBest : Best, alpha), isNew[i], Fade(Outline, alpha));
        }
    }

    /// <summary>Writes the rows' texts again only when the result or the records changed.</summary>
    void Refresh()
    {
        if (ReferenceEquals(shownResult, keeper.result) && ReferenceEquals(shownRecords, keeper.records)) return;
        shownResult = keeper.result;
        shownRecords = keeper.records;
        var rows = RowTexts(shownResult, shownRecords, keeper.newBests);
        for (int i = 0; i < Rows; i++)
        {
            values[i].Set(rows[i].value);
            bests[i].Set(rows[i].best);
            isNew[i] = rows[i].isNew;
        }
    }

    static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha + 0.5f));
}
