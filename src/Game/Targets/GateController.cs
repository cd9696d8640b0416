using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;

namespace Fletch.Game.Targets;

/// <summary>
/// One year gate of a container, labelled with the years it adds ("+15 yrs"). Closed, it shows its screen,
/// wears the closed colour and lets the runner pass; from an opening value of 0.99 it is open:
/// the screen goes, the gate takes the open colour and the runner walking through takes it.
/// The screen's "_TransVal" follows the opening value at 1 per second, so a partly reached gate
/// shows how far it has come.
/// </summary>
public sealed class GateController : Component, IValidated, ITarget
{
    /// <summary>Opening value from which a gate is open.</summary>
    internal const float OpenAt = 0.99f;

    [Required] public WorldLabel gateTxt;
    [Required] public MeshRenderer gateScreen;
    float gateVal;
    float curTransVal;
    MeshRenderer gateMeshRen;
    int yearVal;
    internal GateContainer gateContainer;

    internal float openValue => gateVal;
    internal float shownTransVal => curTransVal;
    internal bool isOpen => gateVal >= OpenAt;

    public void Validate(Action<string, string> report)
    {
        var own = sceneObject.GetComponent<MeshRenderer>();
        if (own == null || own.sharedMaterial == null)
            report("", "the gate needs a mesh renderer with a material on its own object, for its open and closed colours");
        var trigger = sceneObject.GetComponent<Collider>();
        if (trigger == null || !trigger.isTrigger)
            report("", "the gate needs a trigger collider on its own object, for the runner to walk through");
        if (gateScreen == null) return;
        // Hiding the screen must not hide the gate: an open gate would vanish before it could be taken.
        for (var o = sceneObject; o != null; o = o.parent)
        {
            if (o != gateScreen.sceneObject) continue;
            report(nameof(gateScreen), "must sit on an object of its own below the gate, not on the gate or above it");
            break;
        }
        var mat = gateScreen.sharedMaterial;
        if (mat == null || mat.shader != ShaderKind.GateScreen)
            report(nameof(gateScreen), $"needs a material with the gateScreen shader, which shows \"{MaterialProperty.TransVal}\"");
    }

    /// <summary>Gives the gate its years and its container, and closes it, its screen fully down.</summary>
    public void SetGateVal(int val, GateContainer gateCon)
    {
        gateMeshRen = GetComponent<MeshRenderer>();
        curTransVal = 0f;
        yearVal = val;
        gateContainer = gateCon;
        gateTxt.text = YearsLabel(yearVal);
        OpenGate(0f);
    }

    /// <summary>The label of a gate adding this many years: "+15 yrs", "-5 yrs".</summary>
    internal static string YearsLabel(int years) =>
        (years >= 0 ? "+" : "") + years.ToString(CultureInfo.InvariantCulture) + " yrs";

    /// <summary>Sets the opening value and the open or closed look that goes with it.</summary>
    public void OpenGate(float gateVal)
    {
        bool open = gateVal >= OpenAt, wasOpen = isOpen;
        gateMeshRen.material.color = open ? gateContainer.enabledCol : gateContainer.disabledCol;
        this.gateVal = gateVal;
        var own = GetComponent<Collider>();
        if (own != null) own.enabled = open;
        gateScreen.sceneObject.SetActive(!open);
        if (open && !wasOpen) scene.Raise(RunEvent.YearGateOpened, node.Position, yearVal, sceneObject);
    }

    /// <summary>The years this gate adds.</summary>
    public int GetGateVal() => yearVal;

    protected override void OnUpdate()
    {
        curTransVal = MathUtil.MoveTowards(curTransVal, gateVal, Time.deltaTime);
        gateScreen.material.SetFloat(MaterialProperty.TransVal, curTransVal);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A gate that no container has numbered belongs to no row and adds nothing.
        if (other.CompareTag(Tags.Player) && gateContainer != null) gateContainer.SelectedGate(this);
    }

    TargetKind ITarget.kind => TargetKind.YearGate;
    bool ITarget.standing => isOpen;
    float ITarget.strength => yearVal;
    float ITarget.strengthCap => float.PositiveInfinity;
    object ITarget.row => gateContainer;
    bool ITarget.isChest => false;

    void ITarget.MakeChest(float hitPoints) { }

    bool ITarget.Slides(out float speed, out float bound, out int dir)
    {
        (speed, bound, dir) = (0f, 0f, 1);
        return false;
    }
}
