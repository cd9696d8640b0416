using System.Numerics;
using Fletch.Engine.Events;
using Fletch.Game.Effects;
using Fletch.Game.Flow;
using Fletch.Game.Rewards;
using Fletch.Toolkit;

namespace Fletch.Game.Feedback;

/// <summary>
/// A floating "+10" where a coin arrives at the counter: the cash the coin pays, on one of the
/// level's pooled cash labels, shown just beside the counter's box (left of the coin icon), so the
/// counter, drawn over the world, does not hide it.
/// </summary>
public sealed class CashPopup : FeedbackEffect
{
    /// <summary>How far left of the coin's arrival the label shows, in reference pixels.</summary>
    internal const float ShiftLeft = 150f;

    ParticleController labels;
    float shownValue = float.NaN;
    string shownText;

    /// <summary>The label's text for a coin's pay, "+10": kept while the pay stays the same.</summary>
    internal string TextFor(float value)
    {
        if (value != shownValue)
        {
            shownValue = value;
            shownText = "+" + NumToCash.DisplayFourDigitText(value, 2);
        }
        return shownText;
    }

    /// <summary>The text of a coin's pay, made before play.</summary>
    protected override void OnCreate() => TextFor((float)CoinHandler.CoinValue);

    protected override void Hear(RunEvent kind, in SceneEvent e)
    {
        if (kind != RunEvent.CoinPaid) return;
        labels ??= scene.FindComponent<ParticleController>();
        var cam = scene.mainCamera;
        if (labels == null || labels.cashupObj == null || cam == null) return;
        var at = cam.WorldToScreenPoint(e.position);
        if (!(at.Z > cam.nearClip)) return;
        at.X -= ShiftLeft * scene.screen.canvasScale;
        labels.SpawnPar(cam.ScreenToWorldPoint(at), TextFor(e.value));
    }
}
