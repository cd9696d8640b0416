using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Runner;

/// <summary>
/// A dart in flight: flies along world z at the shared record's speed while it spins, and goes
/// back to the runner's idle darts once it has flown its range. The move that reaches the range
/// ends at the range, and the dart stays out one more frame, so the next physics step tests that
/// last move like every other: a dart reaches as far in a long frame as in many short ones.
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
    Rigidbody body;
    bool atRange;

    protected override void OnCreate()
    {
        meshFil = GetComponent<MeshFilter>();
        meshRen = GetComponent<MeshRenderer>();
        body = GetComponent<Rigidbody>();
    }

    protected override void OnUpdate()
    {
        if (trapped) return;
        // This frame's physics step has tested the move that took the dart to its range, or the
        // range has shrunk below the flight so far (a range gate): either way the flight is over.
        if (atRange || Vector3.Distance(startPos, node.Position) >= bulletData.range)
        {
            Deactivate(true);
            return;
        }
        Fly(Time.deltaTime);
    }

    /// <summary>Flies on for <paramref name="seconds"/>; a flight that reaches the range ends there.</summary>
    void Fly(float seconds)
    {
        node.Translate(MathUtil.Forward * (bulletData.moveSpeed * seconds));
        node.Rotate(dir * (rotSpeed * seconds));
        float range = bulletData.range;
        var flight = node.Position - startPos;
        float flown = flight.Length();
        if (flown < range) return;
        // The flight is a straight line from the start: its end is cut back to the range.
        node.Position = startPos + flight * (range / flown);
        atRange = true;
    }

    /// <summary>
    /// Gives the dart the model's look and puts it at the start of its flight. A dart that left
    /// <paramref name="flownFor"/> seconds before the end of this frame of <paramref name="frameTime"/>
    /// seconds is already that far along; the next physics step sweeps it from the start.
    /// </summary>
    public void SetStartPos(Vector3 startPos, DartController dart, float flownFor = 0f, float frameTime = 0f)
    {
        meshFil.mesh = dart.curMesh;
        meshRen.sharedMaterial = dart.curMat;
        this.startPos = startPos;
        node.Position = startPos;
        atRange = false;
        if (!(flownFor > 0f)) return;
        body?.SweepFromHere(frameTime > 0f ? 1f - flownFor / frameTime : 0f);
        Fly(flownFor);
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
