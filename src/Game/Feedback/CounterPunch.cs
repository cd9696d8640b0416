using Fletch.Engine.Events;
using Fletch.Engine.UI;
using Fletch.Game.Flow;

namespace Fletch.Game.Feedback;

/// <summary>
/// The cash counter punches when a coin arrives: its box swells and settles back along a sine hump,
/// drawn larger only (its draw scale), so the coin icon the flights aim at stays where it is. A
/// coin arriving while the counter settles swells it again from the size it has, without a jump.
/// </summary>
public sealed class CounterPunch : FeedbackEffect
{
    /// <summary>How much larger the counter is drawn at the top of the punch, and how long a punch lasts.</summary>
    internal const float Swell = 0.22f, Seconds = 0.24f;

    UIRect counter;
    float startTime;
    bool punching;

    /// <summary>The rectangle that punches: the counter's box, the one the total's text sits in (or the text's own).</summary>
    internal UIRect target => counter ??= FindCounter();

    UIRect FindCounter()
    {
        var text = scene.FindComponent<GameManager>()?.totalCoinTxt;
        if (text == null) return null;
        return text.sceneObject.parent?.GetComponent<UIRect>() ?? text.GetComponent<UIRect>();
    }

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        if (kind != RunEvent.CoinPaid || target == null) return;
        float t = Since(startTime);
        // Past the top the hump is mirrored: the same size, rising again.
        if (!punching || t >= Seconds) startTime = Time.time;
        else if (t > Seconds * 0.5f) startTime = Time.time - (Seconds - t);
        punching = true;
        Apply();
    }

    protected override void OnLateUpdate()
    {
        if (punching) Apply();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        punching = false;
        if (counter != null) counter.drawScale = 1f;
    }

    void Apply()
    {
        float t = Since(startTime);
        if (t >= Seconds)
        {
            punching = false;
            counter.drawScale = 1f;
            return;
        }
        counter.drawScale = 1f + Swell * MathF.Sin(MathF.PI * t / Seconds);
    }
}
