using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Effects;

/// <summary>
/// A floating cash label: its text and coin icon drift forward along the track for half a second
/// of game clock, then the label switches itself off and goes back to the controller's idle list.
/// </summary>
public sealed partial class CashHandler : Component
{
    [Required] public WorldLabel cashTxt;
    /// <summary>The coin icon beside the text: the first renderer on the label or its active children.</summary>
    MeshRenderer coinImg;
    Color orgCol;

    /// <summary>The coin icon's own material instance, made ahead of the drift's first frame.</summary>
    protected override void OnPrepare() => sceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.PrepareInstance(0);

    /// <summary>Shows <paramref name="val"/> at <paramref name="pos"/> (world) and starts the drift.</summary>
    public void SpawnPar(Vector3 pos, string val)
    {
        cashTxt.text = val;
        node.Position = pos;
        StartTask(scene.tasks.Rent<Drift>().For(this));
        orgCol = cashTxt.color;
        coinImg = sceneObject.GetComponentInChildren<MeshRenderer>();
    }
}
