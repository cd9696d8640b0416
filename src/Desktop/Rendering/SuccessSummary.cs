using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.UI;
using Fletch.Game.Feedback;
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
/// its place under the button at any window size. Once the screen rests it plays the scene's
/// <see cref="SuccessSequence"/>: the cash counts up from 0, the other rows rise into place one
/// after another, and each best comes in when its figure is final, a "New best!" with a pop.
/// The figures come from the window's <see cref="RecordKeeper"/>; without one nothing is drawn.
/// </summary>
public sealed class SuccessSummary
{
    // Sizes in the canvas's reference units (1080 × 1920), scaled as the canvas scales.
    const float PanelWidth = 860f, RowHeight = 104f, Padding = 30f, GapBelowButton = 56f;
    const float LabelSize = 54f, ValueSize = 62f, BestSize = 50f;
    /// <summary>How far below its place a row starts as it comes in.</summary>
    const float RowRise = 36f;

    static readonly Color Panel = new(27, 31, 59, 215);
    static readonly Color Label = new(200, 208, 224, 255);
    static readonly Color Value = new(255, 255, 255, 255);
    static readonly Color Best = new(160, 170, 196, 255);
    static readonly Color NewBest = new(255, 210, 63, 255);
    static readonly Color Outline = new(0, 0, 0, 150);

    const int Rows = SuccessSequence.Rows;
    static readonly string[] Labels = ["Cash", "Chest rows", "Dart"];

    readonly TextPainter painter;
    readonly DrawStream draw;
    readonly Utf8Text[] labels = new Utf8Text[Rows], values = new Utf8Text[Rows], bests = new Utf8Text[Rows];
    readonly bool[] isNew = new bool[Rows];
    RunResult shownResult;
    Records shownRecords;
    /// <summary>The run's cash as the finished count shows it, and the figure the count shows now.</summary>
    string finalCash;
    long countedCash = -1;
    Scene sequenceScene;
    SuccessSequence sequence;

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

        var seq = Sequence(scene);
        CountCash(seq);
        float pad = Padding * scale, row = RowHeight * scale;
        float inner = panel.Width - 2f * pad;
        for (int i = 0; i < Rows; i++)
        {
            // A row comes in rising and fading up; without a sequence every row is in.
            float come = seq?.Row(i) ?? 1f;
            if (come <= 0f) continue;
            float rowAlpha = alpha * come;
            float y = panel.Y + pad + i * row + (1f - EaseOut(come)) * RowRise * scale;
            var labelArea = new Rectangle(panel.X + pad, y, inner * 0.36f, row);
            var valueArea = new Rectangle(panel.X + pad + inner * 0.36f, y, inner * 0.26f, row);
            var bestArea = new Rectangle(panel.X + pad + inner * 0.64f, y, inner * 0.36f, row);
            painter.Draw(labels[i], labelArea, LabelSize * scale, TextAlign.Left, Fade(Label, rowAlpha), false, default);
            painter.Draw(values[i], valueArea, ValueSize * scale, TextAlign.Right, Fade(Value, rowAlpha), true, Fade(Outline, rowAlpha));
            DrawMark(i, seq?.Mark(i) ?? 1f, bestArea, scale, rowAlpha);
        }
    }

    /// <summary>
    /// A row's best once its figure is final: "Best …" fades in; "New best!" pops, growing from
    /// nothing past its size and settling, about its own middle.
    /// </summary>
    void DrawMark(int i, float come, Rectangle area, float scale, float alpha)
    {
        if (come <= 0f) return;
        float size = BestSize * scale;
        if (!isNew[i])
        {
            painter.Draw(bests[i], area, size, TextAlign.Right, Fade(Best, alpha * come), false, default);
            return;
        }
        float k = SuccessSequence.Pop(come);
        if (!(k * size >= 1f)) return;
        // Keep the middle of the mark where it rests: its right edge moves out by half the growth.
        float grow = painter.Width(bests[i], size) * (k - 1f) * 0.5f;
        float tall = area.Height * k;
        var popped = new Rectangle(area.X, area.Y + (area.Height - tall) * 0.5f, area.Width + grow, tall);
        painter.Draw(bests[i], popped, size * k, TextAlign.Right, Fade(NewBest, alpha), true, Fade(Outline, alpha));
    }

    /// <summary>The scene's sequence, looked up once per scene (a scene without feedback has none).</summary>
    SuccessSequence Sequence(Scene scene)
    {
        if (sequenceScene != scene)
        {
            sequenceScene = scene;
            sequence = scene.FindComponent<SuccessSequence>();
        }
        return sequence;
    }

    /// <summary>The cash row's figure: the count's value while it runs (a new text only when the whole coins change), then the run's own.</summary>
    void CountCash(SuccessSequence seq)
    {
        long cash = seq?.Cash(shownResult.cash) ?? shownResult.cash;
        if (cash == countedCash) return;
        countedCash = cash;
        values[0].Set(cash == shownResult.cash ? finalCash : NumToCash.DisplayFourDigitText(cash, 2));
    }

    static float EaseOut(float u)
    {
        float left = 1f - u;
        return 1f - left * left;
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
        finalCash = rows[0].value;
        countedCash = -1;
    }

    static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha + 0.5f));
}
