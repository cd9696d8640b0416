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
    Collider trigger;

    public void Validate(Action<string, string> report)
    {
        if (col.Length < 2) report(nameof(col), "needs two colours: negative, then positive");
        var r = sceneObject.GetComponent<MeshRenderer>();
        if (r == null || r.sharedMaterials.Length < 2) report(nameof(col), "the ramp's mesh renderer needs a second material for its pattern");
    }

    /// <summary>Its own instance of the pattern's material, made ahead of its colour.</summary>
    protected override void OnPrepare() => GetComponent<MeshRenderer>()?.PrepareInstance(1);

    protected override void OnStart()
    {
        trigger = GetComponent<Collider>();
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

    // Every physics step that finds the runner on the ramp counts, the first one included: the
    // runner's next move runs at the ramp's speed. A step that only sweeps the move that took it
    // off the ramp does not count, so the ramp speeds or slows as many frames as it is run on,
    // however long they are.
    protected override void OnTriggerEnter(Collider other) => InTrigger(other);

    protected override void OnTriggerStay(Collider other) => InTrigger(other);

    void InTrigger(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (trigger != null && !trigger.ComputeBounds().Overlaps(other.ComputeBounds())) return;
        PlayerMovement.instance.speedMul = dragSpeed;
    }
}
