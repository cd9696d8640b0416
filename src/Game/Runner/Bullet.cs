using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Runner;

/// <summary>
/// A dart in flight: flies along world z at the shared record's speed while it spins, and goes
/// back to the runner's idle darts once it is farther than the range from where it started.
/// </summary>
public sealed class Bullet : Component
{
    [Range(-Limits.Turn, Limits.Turn)] public float rotSpeed;
    [Range(-1, 1)] public Vector3 dir;
    internal BulletData bulletData;
    internal Color bulletCol;
    internal bool trapped;

    Vector3 startPos;
    MeshFilter meshFil;
    MeshRenderer meshRen;

    protected override void OnCreate()
    {
        meshFil = GetComponent<MeshFilter>();
        meshRen = GetComponent<MeshRenderer>();
    }

    protected override void OnUpdate()
    {
        if (trapped) return;
        float dt = Time.deltaTime;
        node.Translate(MathUtil.Forward * (bulletData.moveSpeed * dt));
        node.Rotate(dir * (rotSpeed * dt));
        if (Vector3.Distance(startPos, node.Position) > bulletData.range) Deactivate(true);
    }

    /// <summary>Gives the dart the model's look and puts it at the start of its flight.</summary>
    public void SetStartPos(Vector3 startPos, DartController dart)
    {
        meshFil.mesh = dart.curMesh;
        meshRen.sharedMaterial = dart.curMat;
        this.startPos = startPos;
        node.Position = startPos;
    }

    /// <summary>
    /// Returns the dart to the runner's idle darts and switches it off. A dart already switched
    /// off was returned before, in this physics step or earlier, and is not listed twice.
    /// </summary>
    public void Deactivate(bool switchOff)
    {
        if (!sceneObject.ActiveSelf) return;
        PlayerMovement.instance.inactiveBullets.Add(this);
        sceneObject.SetActive(false);
    }
}
