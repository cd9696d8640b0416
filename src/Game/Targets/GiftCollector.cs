using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Game.Rewards;

namespace Fletch.Game.Targets;

/// <summary>
/// The trigger at the end of the side track where gift boxes end their ride: each box's value goes
/// to the year gates' gift total, and the box leaves play (back to the gift pool). Anything else
/// that enters is ignored.
/// </summary>
public sealed class GiftCollector : Component, IValidated
{
    internal GateContainer gateContainer;

    public void Validate(Action<string, string> report)
    {
        var trigger = sceneObject.GetComponent<Collider>();
        if (trigger == null || !trigger.isTrigger)
            report("", "the gift collector needs a trigger collider on its own object, for the gift boxes to reach");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var gift = other.GetComponent<GiftHandler>();
        if (gift == null) return;
        // A collector that no container has claimed still takes the box out of play.
        gateContainer?.CollectGift(gift.giftVal);
        gift.sceneObject.SetActive(false);
    }
}
