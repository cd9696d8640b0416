using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Flow;
using Fletch.Game.Runner;

namespace Fletch.Game.Targets;

/// <summary>
/// A row of year gates across the track. Gift boxes caught by its gift collector add up their
/// values, and the gates open one after another as the sum grows: the first at 0.99, the next
/// one unit later, and so on. The runner takes at most one gate: its years go to the year counter,
/// it vanishes, and the others stop reacting. A row laid again is placed afresh: all its gates
/// back, closed, and no gift counted.
/// </summary>
public sealed class GateContainer : Component, IValidated
{
    [Range(-Limits.Figure, Limits.Figure)] public int initialYear;
    [Range(-100000, 100000)] public int yearInc;
    [Required] public List<GateController> gateControllers = new();
    public Color enabledCol;
    public Color disabledCol;
    [Required] public GiftCollector giftCollector;
    float totalGiftVal;
    bool gateCollected;
    /// <summary>The gates as the level lists them; the row gets them all back when it is laid again.</summary>
    List<GateController> laidGates;

    internal float giftTotal => totalGiftVal;
    internal bool collected => gateCollected;

    public void Validate(Action<string, string> report)
    {
        for (int i = 1; i < gateControllers.Count; i++)
        {
            var gate = gateControllers[i];
            if (gate != null && gateControllers.IndexOf(gate) < i)
                report($"{nameof(gateControllers)}[{i}]", "lists a gate twice: each gate has one place in the opening order");
        }
    }

    protected override void OnStart() => PlaceAfresh();

    /// <summary>Laid again: placed afresh.</summary>
    protected override void OnActivate()
    {
        if (laidGates != null) PlaceAfresh();
    }

    /// <summary>The start placement, for a new row and for one laid again alike: every gate back in its place in the order, numbered and closed.</summary>
    void PlaceAfresh()
    {
        if (laidGates == null)
        {
            laidGates = new List<GateController>(gateControllers);
        }
        else
        {
            gateControllers.Clear();
            gateControllers.AddRange(laidGates);
            for (int i = 0; i < gateControllers.Count; i++) gateControllers[i].sceneObject.SetActive(true);
        }
        totalGiftVal = 0f;
        gateCollected = false;
        giftCollector.gateContainer = this;
        for (int i = 0; i < gateControllers.Count; i++)
            gateControllers[i].SetGateVal(initialYear + i * yearInc, this);
    }

    /// <summary>The runner walked through an open gate: it adds its years and the row is done.</summary>
    internal void SelectedGate(GateController selGate)
    {
        YearHandler.instance.UpdateYear(selGate.GetGateVal());
        selGate.sceneObject.SetActive(false);
        ListSearch.Remove(gateControllers, selGate);
        for (int i = 0; i < gateControllers.Count; i++)
        {
            var own = gateControllers[i].GetComponent<Collider>();
            if (own != null) own.enabled = false;
        }
        gateCollected = true;
        scene.Raise(RunEvent.YearGateTaken, selGate.node.Position, selGate.GetGateVal(), selGate.sceneObject);
    }

    /// <summary>Adds a gift's value and opens every gate the sum has reached; gate i shows the part of the sum above i.</summary>
    public void CollectGift(float giftVal)
    {
        if (gateCollected) return;
        totalGiftVal += giftVal;
        for (int i = 0; i < gateControllers.Count; i++)
            gateControllers[i].OpenGate(MathUtil.Clamp(totalGiftVal - i, 0f, 1f));
        scene.Raise(RunEvent.GiftCollected, node.Position, giftVal, sceneObject);
    }
}
