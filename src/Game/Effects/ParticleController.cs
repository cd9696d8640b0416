using System.Numerics;
using Fletch.Engine;
using Fletch.Toolkit;

namespace Fletch.Game.Effects;

/// <summary>
/// Shows floating cash labels: a spawn reuses the label idle longest, or copies the label
/// template under this object, and shows the caller's text a little above the position asked for.
/// </summary>
[OnePerScene]
public sealed class ParticleController : Component, IValidated
{
    /// <summary>How far above the requested position a label appears, in world units.</summary>
    const float RiseAbove = 0.2f;

    public static ParticleController instance;
    public List<CashHandler> inactiveCash = new();
    [Required, Instantiates] public SceneObject cashupObj;

    /// <summary>Labels copied from the template; every other spawn reused an idle one.</summary>
    internal int labelsCopied;

    // Made with the controller, so that no spawn makes it.
    readonly Func<ParticleController, CashHandler> copyLabel = static c => c.scene.Instantiate(c.cashupObj, c.node).GetComponent<CashHandler>();

    public void Validate(Action<string, string> report)
    {
        if (cashupObj == null) return;
        if (cashupObj.GetComponent<CashHandler>() == null)
            report(nameof(cashupObj), "the cash label template needs a CashHandler on its root");
    }

    protected override void OnCreate()
    {
        instance = this;
        // Whatever the level data listed here is dropped: the pool only holds labels this controller made.
        inactiveCash = new List<CashHandler>();
    }

    /// <summary>Shows <paramref name="powerVal"/> on a label 0.2 units above <paramref name="pos"/>.</summary>
    public void SpawnPar(Vector3 pos, string powerVal)
    {
        var label = Pool.Take(inactiveCash, this, copyLabel, ref labelsCopied);
        label.sceneObject.SetActive(true);
        label.SpawnPar(pos + Vector3.UnitY * RiseAbove, powerVal);
    }
}
