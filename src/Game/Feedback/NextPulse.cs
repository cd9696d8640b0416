using Fletch.Engine.Events;
using Fletch.Engine.UI;
using Fletch.Game.Flow;

namespace Fletch.Game.Feedback;

/// <summary>
/// The success screen's "Next" button breathes once the run's figures are in: its box is drawn a
/// little larger and back again, a slow gentle swell (its draw scale; where it is laid out, and so
/// where a click lands, stays the same). It runs on real time, not the game clock, so it goes on
/// pulsing whatever the game's time scale; a session's pause, which ticks nothing, holds it.
/// </summary>
public sealed class NextPulse : FeedbackEffect
{
    /// <summary>How much larger the button is drawn at the top of a pulse, and how long one pulse lasts, in seconds.</summary>
    public const float Swell = 0.06f, Period = 1.4f;
    /// <summary>How long after the screen came to rest the pulse begins: the summary's figures come in first.</summary>
    public const float Delay = SuccessSequence.Seconds;

    UIRect button;
    float startTime;

    /// <summary>The rectangle that pulses, once the success screen has come to rest; null before.</summary>
    internal UIRect target => button;

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        if (kind != RunEvent.SuccessShown || button != null) return;
        // The screen's button: the first one on the success screen that came to rest.
        button = e.source?.GetComponentInChildren<UIButton>()?.GetComponent<UIRect>();
        startTime = Time.unscaledTime + Delay;
        if (button != null) Apply();
    }

    protected override void OnLateUpdate()
    {
        if (button != null) Apply();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (button != null) button.drawScale = 1f;
        button = null;
    }

    void Apply() => button.drawScale = Scale(Time.unscaledTime - startTime);

    /// <summary>
    /// The button's draw scale <paramref name="t"/> real seconds into the pulse: 1 before it and at the
    /// start of each pulse, up to 1 + <see cref="Swell"/> halfway through along a cosine, so it never jumps.
    /// </summary>
    public static float Scale(float t)
    {
        if (!(t > 0f)) return 1f;
        float phase = t / Period;
        phase -= MathF.Floor(phase);
        return 1f + Swell * 0.5f * (1f - MathF.Cos(2f * MathF.PI * phase));
    }
}
