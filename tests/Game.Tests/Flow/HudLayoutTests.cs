using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Session;
using Fletch.Game.Tests.Session;

namespace Fletch.Game.Tests.Flow;

/// <summary>
/// The shipped level's heads-up display at the window sizes a player may pick, portrait to
/// landscape: every text is drawn at least 14 pixels high, and the cash counter and the year bar
/// stay inside the window and clear of the play area's centre, the middle half of the window
/// each way, where the runner and what comes at it are.
/// </summary>
public sealed class HudLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 360, 640 },
        { 540, 960 },
        { 1080, 1920 },
        { 1920, 1080 },
        { 1280, 720 },
        { 640, 360 }, // the smallest landscape: the canvas's scale alone would draw the years 9.75 pixels high
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_text_is_readable_and_the_counter_and_year_bar_keep_clear_of_the_centre(int width, int height)
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), 1, new Log(new MemoryLogSink()));
        session.Frame(1f / 30f, width, height, null);
        var scene = session.scene;
        var canvas = scene.FindComponent<Canvas>();

        // The result screens and the knock-back's years too, shown or not.
        var texts = new List<UIText>();
        canvas.sceneObject.GetComponentsInChildren(texts, includeInactive: true);
        Assert.True(texts.Count >= 6, $"only {texts.Count} texts on the canvas");
        foreach (var text in texts)
        {
            float pixels = text.PixelSize(canvas.scaleFactor);
            Assert.True(pixels >= 14f, $"'{text.text}' ({text.sceneObject.path}) is drawn {pixels:0.#} pixels high at {width}×{height}");
        }

        var game = scene.FindComponent<GameManager>();
        var years = scene.FindComponent<YearHandler>();
        var amount = game.totalCoinTxt;
        var hud = new List<(string name, ScreenRect drawn)>();
        void Add(UIRect r) => hud.Add((r.sceneObject.path, r.rect));
        void AddText(UIText t) => hud.Add((t.sceneObject.path, Drawn(t, canvas.scaleFactor)));
        Add(amount.node.parentNode.sceneObject.GetComponent<UIRect>());
        Add(game.tarCoin.sceneObject.GetComponent<UIRect>());
        AddText(amount);
        Add(years.prevYearTxt.node.parentNode.sceneObject.GetComponent<UIRect>());
        Add(years.progressImg.node.parentNode.sceneObject.GetComponent<UIRect>());
        AddText(years.prevYearTxt);
        AddText(years.nextYearTxt);

        var window = new ScreenRect(0f, 0f, width, height);
        var centre = new ScreenRect(width / 4f, height / 4f, width / 2f, height / 2f);
        foreach (var (name, r) in hud)
        {
            Assert.True(Inside(r, window), $"{name} {r} leaves the {width}×{height} window");
            Assert.False(Overlap(r, centre), $"{name} {r} covers the centre {centre} of the {width}×{height} window");
        }
    }

    /// <summary>A line of text as drawn: its rectangle, and as tall as its drawn size about the rectangle's middle.</summary>
    static ScreenRect Drawn(UIText text, float scale)
    {
        var r = text.GetComponent<UIRect>().rect;
        float half = text.PixelSize(scale) / 2f, middle = r.y + r.height / 2f;
        float bottom = MathF.Min(r.y, middle - half), top = MathF.Max(r.y + r.height, middle + half);
        return new ScreenRect(r.x, bottom, r.width, top - bottom);
    }

    static bool Inside(ScreenRect r, ScreenRect window) =>
        r.x >= window.x - 0.5f && r.y >= window.y - 0.5f && r.x + r.width <= window.x + window.width + 0.5f && r.y + r.height <= window.y + window.height + 0.5f;

    static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
}
