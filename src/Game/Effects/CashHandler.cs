using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tasks;

namespace Fletch.Game.Effects;

/// <summary>
/// A floating cash label: its text and coin icon drift forward along the track for half a second
/// of game clock, then the label switches itself off and goes back to the controller's idle list.
/// </summary>
public sealed class CashHandler : Component
{
    [Required] public WorldLabel cashTxt;
    /// <summary>The coin icon beside the text: the first renderer on the label or its active children.</summary>
    MeshRenderer coinImg;
    Color orgCol;

    /// <summary>Shows <paramref name="val"/> at <paramref name="pos"/> (world) and starts the drift.</summary>
    public void SpawnPar(Vector3 pos, string val)
    {
        cashTxt.text = val;
        node.Position = pos;
        StartTask(MoveUp());
        orgCol = cashTxt.color;
        coinImg = sceneObject.GetComponentInChildren<MeshRenderer>();
    }

    IEnumerator<Wait> MoveUp()
    {
        float speed = 2f;
        float startTime = Time.time;
        float dur = 0.5f;
        while (true)
        {
            node.Position += MathUtil.Forward * (speed * Time.deltaTime);
            yield return Wait.EndOfFrame;
            // Strictly more than the duration: a label checked at exactly half a second drifts one frame more.
            if (Time.time - startTime > dur)
            {
                ParticleController.instance.inactiveCash.Add(this);
                sceneObject.SetActive(false);
                yield break;
            }
            // From the second frame on the label is fully opaque, whatever alpha it was shown with.
            if (coinImg != null) coinImg.material.color = Color.white;
            cashTxt.color = new Color(orgCol.r, orgCol.g, orgCol.b, 1f);
        }
    }
}
