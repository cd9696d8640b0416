using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Runner;

namespace Fletch.Game.Track;

/// <summary>
/// A strip of track that speeds the runner up (positive) or slows it down (negative) while the
/// runner is on it. Its second material scrolls a pattern whose colour and direction tell the kinds apart.
/// </summary>
public sealed class RampController : Component, IValidated
{
    [Range(-Limits.Speed, Limits.Speed)] public float speed;
    [Range(0, Limits.Factor)] public float negSpeed = 1f;
    [Range(0, Limits.Factor)] public float posSpeed = 1f;
    public Color[] col = Array.Empty<Color>();
    float dragSpeed;
    Material mat;
    public bool isPos;
    int dir;

    public void Validate(Action<string, string> report)
    {
        if (col.Length < 2) report(nameof(col), "needs two colours: negative, then positive");
        var r = sceneObject.GetComponent<MeshRenderer>();
        if (r == null || r.sharedMaterials.Length < 2) report(nameof(col), "the ramp's mesh renderer needs a second material for its pattern");
    }

    protected override void OnStart()
    {
        dir = isPos ? 1 : -1;
        dragSpeed = isPos ? posSpeed : negSpeed;
        mat = GetComponent<MeshRenderer>().GetMaterialInstance(1);
        mat.color = dir >= 0 ? col[1] : col[0];
        mat.mainTextureScale = new Vector2(1f, -dir);
    }

    protected override void OnUpdate()
    {
        mat.mainTextureOffset -= new Vector2(0f, 1f) * (speed * Time.deltaTime);
    }

    // Every physics step with the runner inside counts, the first one included.
    protected override void OnTriggerEnter(Collider other) => InTrigger(other);

    protected override void OnTriggerStay(Collider other) => InTrigger(other);

    void InTrigger(Collider other)
    {
        if (other.CompareTag(Tags.Player)) PlayerMovement.instance.speedMul = dragSpeed;
    }
}
