using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Game.Feedback;

/// <summary>
/// A line of text of the feedback's own UI that pops in, rises a little and fades out; switched
/// off while it shows nothing. The effects that own one step it every frame with the game clock.
/// </summary>
public sealed class PopupText
{
    /// <summary>Share of the showing time the pop-in takes, and share after which the text fades.</summary>
    const float PopShare = 0.2f, FadeFrom = 0.7f;

    public readonly UIText text;
    public readonly UIRect rect;
    readonly Vector2 rest;
    readonly float rise, seconds;
    Color color;
    float shownAt;

    /// <summary>Whether the text shows now.</summary>
    public bool showing { get; private set; }

    /// <summary>When it was last shown, on the game clock.</summary>
    public float shownSince => shownAt;

    /// <param name="parent">The UI object it goes under (a canvas, or a rectangle on one).</param>
    /// <param name="at">Where it starts, from the middle of the parent, in reference pixels.</param>
    /// <param name="rise">How far it rises while it shows, in reference pixels.</param>
    public PopupText(SceneObject parent, string name, Vector2 at, Vector2 size, float fontSize, float rise, float seconds)
    {
        var o = parent.scene.CreateObject(name, parent, active: false);
        var half = new Vector2(0.5f, 0.5f);
        rect = o.AddComponent<UIRect>();
        rect.Set(half, half, half, at, size);
        text = o.AddComponent<UIText>();
        text.fontSize = fontSize;
        text.alignment = TextAlign.Center;
        rest = at;
        this.rise = rise;
        this.seconds = seconds;
    }

    public void Show(string line, Color tint, float now)
    {
        text.text = line;
        color = tint;
        shownAt = now;
        showing = true;
        rect.sceneObject.SetActive(true);
        Step(now);
    }

    /// <summary>Places, sizes and fades the text for the clock <paramref name="now"/>; switches it off once its time is over.</summary>
    public void Step(float now)
    {
        if (!showing) return;
        float u = (now - shownAt) / seconds;
        if (u >= 1f)
        {
            Hide();
            return;
        }
        rect.drawScale = FeedbackCurve.PopIn(u / PopShare);
        rect.anchoredPosition = rest + new Vector2(0f, rise * u);
        text.color = new Color(color.r, color.g, color.b, color.a * FeedbackCurve.FadeOut(u, FadeFrom));
    }

    public void Hide()
    {
        showing = false;
        rect.drawScale = 1f;
        rect.sceneObject.SetActive(false);
    }
}
