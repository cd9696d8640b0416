/*
 * Checks where UI rects land on screen in pixels, how large text is drawn and which button a click
 * reaches. The constructor builds one canvas on a 540 × 960 screen, Rect hangs laid-out nodes
 * under it, and Tick runs the frame that lays them out and handles fed input. Clicks go in through
 * scene.input.Feed and are seen after the following Tick. Expected values are worked out by hand
 * in pixels, with y growing upwards from the bottom left corner.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Engine.Tests.Fixtures;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public class CanvasTests : SceneTest
{
    readonly SceneObject canvasObject;
    readonly Canvas canvas;

    /// <summary>
    /// xUnit builds a new instance for each test case, so a test may change the screen size or add
    /// nodes without touching the next one.
    /// </summary>
    public CanvasTests()
    {
        // Half the 1080 × 1920 reference size: every reference unit is half a pixel.
        scene.screen.width = 540;
        scene.screen.height = 960;
        canvasObject = Create("Canvas");
        canvas = canvasObject.AddComponent<Canvas>();
    }

    /// <summary>
    /// Adds a rect under the given parent. Anchors and pivot are fractions, of the parent and of
    /// the rect itself; position and size are in reference units, so at scale 0.5 a size of 200
    /// comes out as 100 pixels.
    /// </summary>
    UIRect Rect(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = Create(name, parent).AddComponent<UIRect>();
        r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.pivot = pivot;
        r.anchoredPosition = position; r.sizeDelta = size;
        return r;
    }

    /// <summary>
    /// Each edge is the anchor point plus the scaled position, less the pivot's share of the size.
    /// For "top right" the anchor is (540, 960), the offset (-10, -20) and the size 100 × 50, so
    /// the pivot is at (530, 940) and the rect starts at (430, 890). Where the anchors differ, the
    /// size delta is added to the span between them: "stretch with margins" is 540 - 50 = 490 wide.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> Layouts => new()
    {
        // name, anchor min, anchor max, pivot, anchored position, size delta (reference units) → rect (pixels)
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0f), new(200f, 100f), new ScreenRect(220f, 455f, 100f, 50f) },
        { "top right", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-20f, -40f), new(200f, 100f), new ScreenRect(430f, 890f, 100f, 50f) },
        { "bottom left", new(0f, 0f), new(0f, 0f), new(0f, 0f), new(40f, 60f), new(100f, 100f), new ScreenRect(20f, 30f, 50f, 50f) },
        { "stretch with margins", new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, 0f), new(-100f, -200f), new ScreenRect(25f, 50f, 490f, 860f) },
        { "top bar", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -10f), new(0f, 120f), new ScreenRect(0f, 895f, 540f, 60f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rect_is_laid_out_from_its_anchors_in_scaled_reference_units(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, ScreenRect expected)
    {
        var r = Rect(name, canvasObject, anchorMin, anchorMax, pivot, position, size);
        Tick();

        // Both 540 / 1080 and 960 / 1920 are exactly 0.5, so the comparison needs no tolerance.
        Assert.Equal(0.5f, canvas.scaleFactor);
        AssertRect(expected, r.rect);
        // The node sits at the pivot's screen position in pixels.
        var pivotPoint = new Vector2(expected.x + expected.width * pivot.X, expected.y + expected.height * pivot.Y);
        // For "top right" this is (530, 940), the rect's own top right corner, so a mix-up of
        // pivot and corner shows here even when the rect is right.
        AssertClose(new Vector3(pivotPoint, 0f), r.node.Position);
    }

    [Fact]
    public void A_child_is_laid_out_inside_its_parent_and_follows_changes()
    {
        // The panel covers 490 × 860 pixels from (25, 50). The badge hangs from its bottom left
        // corner, 10 units or 5 pixels in, which gives (30, 55).
        var panel = Rect("Panel", canvasObject, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100f, -200f));
        var badge = Rect("Badge", panel.sceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 10f), new(40f, 40f));
        Tick();

        AssertRect(new ScreenRect(30f, 55f, 20f, 20f), badge.rect);
        AssertClose(new Vector3(30f, 55f, 0f), badge.node.Position);

        // No Tick runs between this change and the check: moving a parent must already show in its
        // child's node position. 100 units are 50 pixels, so x goes from 30 to 80.
        panel.anchoredPosition = new Vector2(100f, 0f);
        AssertClose(new Vector3(80f, 55f, 0f), badge.node.Position);

        // A new screen size lays everything out again on the next frame.
        scene.screen.width = 1080;
        scene.screen.height = 1920;
        Tick();
        Assert.Equal(1f, canvas.scaleFactor);
        // At scale 1 the panel starts at x = 50 + 100 = 150 and y = 100, and the badge lies 10
        // further in on both axes.
        AssertRect(new ScreenRect(160f, 110f, 40f, 40f), badge.rect); // the panel keeps its 100 unit shift
    }

    [Fact]
    public void A_rect_copied_under_a_laid_out_canvas_is_laid_out_by_the_next_frame()
    {
        // Lays the canvas out before the copy exists. The screen size doesn't change afterwards,
        // so the new rect has to be picked up for its own sake and not through a resize.
        Tick();
        var template = scene.CreateTemplateObject("Popup");
        var r = template.AddComponent<UIRect>();
        r.anchorMin = r.anchorMax = new Vector2(1f, 0f);
        r.pivot = new Vector2(1f, 0f);
        r.sizeDelta = new Vector2(200f, 100f);

        var copy = scene.Instantiate(template, canvasObject.node);
        Tick();

        // Anchor and pivot are both the bottom right corner: the 100 × 50 pixel rect ends at x =
        // 540 and so starts at 440, while its node sits at (540, 0).
        AssertRect(new ScreenRect(440f, 0f, 100f, 50f), copy.GetComponent<UIRect>().rect);
        AssertClose(new Vector3(540f, 0f, 0f), copy.node.Position);
    }

    /// <summary>
    /// The width ratio is 1920 / 1080, about 1.78, and the height ratio 960 / 1920 = 0.5. The
    /// smaller one has to win, or the content would outgrow the screen's height.
    /// </summary>
    [Fact]
    public void A_wide_screen_scales_by_its_height()
    {
        scene.screen.width = 1920;
        scene.screen.height = 960;
        var r = Rect("Logo", canvasObject, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 200f));
        Tick();

        Assert.Equal(0.5f, canvas.scaleFactor);
        // The screen's centre is (960, 480), and the logo's 200 units become 100 pixels, 50 to
        // each side of it.
        AssertRect(new ScreenRect(910f, 430f, 100f, 100f), r.rect);
    }

    /// <summary>
    /// The scale follows from the window: 360 × 640 gives 1/3 and 640 × 360 gives 360 / 1920 =
    /// 0.1875. The rows bracket the minimum from both sides, as 10 pixels are raised and 14.25 are
    /// not; changing UIText.MinPixelSize beyond that range breaks rows here.
    /// </summary>
    public static TheoryData<int, int, float, float> TextSizes => new()
    {
        // window width, height, font size (reference units) → drawn size in pixels
        { 1080, 1920, 52f, 52f },
        { 540, 960, 52f, 26f },
        { 360, 640, 52f, 52f / 3f },
        { 360, 640, 30f, UIText.MinPixelSize },    // 10 pixels on the canvas's scale: raised
        { 1920, 1080, 30f, 30f * 0.5625f },        // landscape scales by the height
        { 640, 360, 52f, UIText.MinPixelSize },    // 9.75 pixels: raised
        { 640, 360, 76f, 76f * 0.1875f },          // 14.25: already readable, left as it is
        { 360, 640, 0f, 0f },                      // a text of size 0 stays hidden
    };

    [Theory]
    [MemberData(nameof(TextSizes))]
    public void Text_is_drawn_at_its_scaled_size_but_never_below_the_smallest_readable_one(int width, int height, float fontSize, float pixels)
    {
        // The canvas was added while the screen was still 540 × 960, so the Tick below must take
        // up the new size before the scale factor is read.
        scene.screen.width = width;
        scene.screen.height = height;
        var text = Rect("Label", canvasObject, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 80f)).sceneObject.AddComponent<UIText>();
        text.fontSize = fontSize;
        Tick();

        Assert.Equal(pixels, text.PixelSize(canvas.scaleFactor), 3);
    }

    /// <summary>
    /// What stands between the click and the button: the first two blockers sit on the CanvasGroup
    /// above it, DisabledButton on the button itself, and Inactive switches off the whole group
    /// object.
    /// </summary>
    public enum Blocker { None, Transparent, NotInteractable, DisabledButton, Inactive }

    [Theory]
    [InlineData(Blocker.None, "Ping Back")]
    [InlineData(Blocker.Transparent, null)]
    [InlineData(Blocker.NotInteractable, null)]
    [InlineData(Blocker.DisabledButton, null)]
    [InlineData(Blocker.Inactive, null)]
    public void A_click_reaches_a_button_unless_its_group_or_state_blocks_it(Blocker blocker, string expected)
    {
        var target = Recorded("Back");
        var group = Create("Menu", canvasObject);
        var menuGroup = group.AddComponent<CanvasGroup>();
        var rect = Rect("Button", group, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f));
        var button = rect.sceneObject.AddComponent<UIButton>();
        button.target = target;
        // The button names the method to call as a string; nameof keeps it in step when
        // Recorder.Ping is renamed.
        button.call = nameof(Recorder.Ping);
        // None has no case: it leaves everything as built and proves that the click would get
        // through without a blocker.
        switch (blocker)
        {
            case Blocker.Transparent: menuGroup.alpha = 0f; break;
            case Blocker.NotInteractable: menuGroup.interactable = false; break;
            case Blocker.DisabledButton: button.enabled = false; break;
            case Blocker.Inactive: group.SetActive(false); break;
        }
        Tick();

        // (270, 480) is the centre of the screen and of the button. The Tick before has laid the
        // button out, and the one after handles the click.
        scene.input.Feed(new InputFrame { click = new Vector2(270f, 480f) });
        Tick();

        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Lines("Ping"));
    }

    [Fact]
    public void Of_overlapping_buttons_the_one_drawn_last_takes_the_click_and_a_miss_takes_none()
    {
        var target = Recorded("Target");
        UIButton Button(string name, string call, Vector2 position)
        {
            var b = Rect(name, canvasObject, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(200f, 200f)).sceneObject.AddComponent<UIButton>();
            b.target = target;
            b.call = call;
            return b;
        }
        var under = Button("Under", nameof(Recorder.Ping), Vector2.Zero);
        // At scale 0.5 each button is 100 pixels square. Under spans x from 220 to 320; Over is
        // shifted by 50 pixels and spans 270 to 370, so they share 270 to 320. Over was created
        // last and is drawn on top.
        var over = Button("Over", nameof(Recorder.Pong), new Vector2(100f, 0f));
        Tick();

        Assert.Same(over, canvas.HitButton(new Vector2(300f, 480f)));  // both cover it
        Assert.Same(under, canvas.HitButton(new Vector2(230f, 480f))); // only the lower one
        Assert.Null(canvas.HitButton(new Vector2(10f, 10f)));

        scene.input.Feed(new InputFrame { click = new Vector2(300f, 480f) });
        Tick();
        // Asking for both Ping and Pong lines shows that the click isn't passed on to the button
        // underneath as well.
        Assert.Equal(new[] { "Pong Target" }, Lines("Ping", "Pong"));
        Assert.Equal(1, over.clicks);
    }

    /// <summary>
    /// Compares each component within a thousandth of a pixel, as scaled floats may be off in their
    /// last digits. A NaN fails too, because every comparison with it is false.
    /// </summary>
    static void AssertRect(ScreenRect expected, ScreenRect actual) =>
        Assert.True(MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
            && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f,
            $"expected {expected}, got {actual}");

    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
