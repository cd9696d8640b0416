/*
 * Checks the conversion of screen pixels to reference units and the test for whether the pointer
 * is over the UI. The conversion needs only a ScreenInfo. The pointer tests build a small scene
 * through UiFixture, feed it one frame of input, tick it and then ask the scene. Each case of the
 * position table gets a fixture of its own, while the last two tests change one fixture between
 * questions.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using Fletch.Toolkit;

namespace Fletch.Game.Tests.Toolkit;

public class ScreenHelperTests
{
    /// <summary>
    /// At 540 × 960 both sides are half the 1080 × 1920 reference, so the match factor changes
    /// nothing and 100 pixels become 200 units. At 1080 × 1080 the width gives 100 and the height
    /// 100 · 1920 / 1080 = 177.78. A factor of 0.5 gives their plain average, 138.89.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 200f, 100f)]
    [InlineData(540, 960, 1f, 200f, 100f)]
    [InlineData(1080, 1080, 0f, 100f, 50f)]          // match the width: one unit per pixel
    [InlineData(1080, 1080, 1f, 177.77777f, 88.888885f)]
    [InlineData(1080, 1080, 0.5f, 138.88889f, 69.44444f)]
    [InlineData(1080, 1080, 3f, 177.77777f, 88.888885f)]   // the match factor is clamped to 0 … 1
    [InlineData(1080, 1080, -1f, 100f, 50f)]
    public void ScaledScreenPos_scales_pixels_to_reference_units(int width, int height, float match, float x, float y)
    {
        var screen = new ScreenInfo { width = width, height = height };
        var scaled = screen.ScaledScreenPos(new Vector3(100, 50, 7), new Vector2(1080, 1920), match);
        Assert.Equal(x, scaled.X, 3);
        Assert.Equal(y, scaled.Y, 3);
    }

    /// <summary>
    /// A 540 × 960 screen: a bottom bar image (0 … 540 × 0 … 100), a layout-only panel over the
    /// top half holding a button in its top-left corner, and a faded-out popup over the middle.
    /// </summary>
    sealed class UiFixture
    {
        public readonly Scene scene = new(1, new Log(new MemoryLogSink()));
        public readonly CanvasGroup popupGroup;
        public readonly SceneObject bar;

        public UiFixture()
        {
            scene.screen.width = 540;
            scene.screen.height = 960;
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Sizes are in canvas units, two to a pixel on this screen: 200 units of height make
            // the bar 100 pixels tall.
            bar = Rect("Bar", canvas, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 200));
            bar.AddComponent<UIImage>();
            var panel = Rect("Panel", canvas, new(0, 0.5f), new(1, 1), new(0.5f, 0.5f), Vector2.Zero);
            // Anchor and pivot are both the top-left corner, so the button covers 0 … 100 × 860 …
            // 960 pixels.
            var button = Rect("Button", panel, new(0, 1), new(0, 1), new(0, 1), new(200, 200));
            button.AddComponent<UIButton>();
            // 400 units centred on the screen cover 170 … 370 × 380 … 580 pixels.
            var popup = Rect("Popup", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 400));
            popup.AddComponent<UIText>();
            popupGroup = popup.AddComponent<CanvasGroup>();
            popupGroup.alpha = 0f;
            scene.Begin();
        }

        SceneObject Rect(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
        {
            var o = scene.CreateObject(name, parent);
            o.AddComponent<UIRect>().Set(anchorMin, anchorMax, pivot, Vector2.Zero, size);
            return o;
        }

        public bool OverUi(InputFrame frame)
        {
            // The input has to be fed before the tick, which makes it the current frame's input
            // that the question below reads.
            scene.input.Feed(frame);
            scene.Tick(1f / 30f);
            // The frame's input stays readable until the next tick.
            return scene.IsPointerOverUIObject();
        }

        public bool TouchAt(float x, float y) => OverUi(new InputFrame { touchCount = 1, touchX = x, touchY = y });
    }

    [Theory]
    [InlineData(270f, 50f, true)]                    // on the bar's image
    [InlineData(270f, 100f, true)]                   // its top edge
    [InlineData(270f, 101f, false)]
    [InlineData(50f, 910f, true)]                    // on the button inside the panel
    [InlineData(400f, 700f, false)]                  // on the panel alone: layout only
    [InlineData(270f, 480f, false)]                  // on the invisible popup
    public void IsPointerOverUIObject_is_true_on_visible_pointer_targets_only(float x, float y, bool expected) =>
        Assert.Equal(expected, new UiFixture().TouchAt(x, y));

    [Fact]
    public void A_popup_catches_the_pointer_once_faded_in_and_stops_when_switched_off()
    {
        var ui = new UiFixture();
        ui.popupGroup.alpha = 1f;
        Assert.True(ui.TouchAt(270f, 480f));
        // Alpha is still 1 here, so visibility alone isn't enough: a group that isn't interactable
        // lets the pointer through.
        ui.popupGroup.interactable = false;
        Assert.False(ui.TouchAt(270f, 480f));
    }

    [Fact]
    public void A_click_counts_at_its_own_position()
    {
        var ui = new UiFixture();
        // No touch is set in this frame; the click alone supplies the position.
        Assert.True(ui.OverUi(new InputFrame { click = new Vector2(270f, 50f) }));
        // With the bar inactive the same click finds nothing, which shows that the first answer
        // came from the bar.
        ui.bar.SetActive(false);
        Assert.False(ui.OverUi(new InputFrame { click = new Vector2(270f, 50f) }));
    }
}
