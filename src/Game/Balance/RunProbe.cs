using Fletch.Engine;
using Fletch.Engine.Events;
using Fletch.Engine.Physics;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Session;
using Fletch.Game.Targets;
using Fletch.Game.Track;

namespace Fletch.Game.Balance;

/// <summary>
/// Watches one headless run for `fletch balance` and changes nothing in it: after each frame it
/// samples the year and the cash where the runner first reaches each step of z, it hears where
/// the knock-backs happen, and when asked it records what the level lays on the track (boards,
/// clusters, gates, ramps, year gates, chest boxes) as the scene's objects show it. It reads the
/// scene it is given, never the components' singletons, and draws no random numbers.
/// </summary>
public sealed class RunProbe : ISceneEventListener
{
    /// <summary>Units of z between two samples of the year and the cash.</summary>
    public const float SampleStep = 5f;

    /// <summary>Frames a newly laid item is read again: a new copy takes its place, kind and rate in its start, before its first frame.</summary>
    const int SettleFrames = 3;

    /// <summary>A copy seen this much further along than where it was laid was laid again (further than a gate slides along z).</summary>
    const float NewPlaceZ = 20f;

    readonly RunRecord record;
    readonly bool recordTrack;
    int nextSample;
    int frame;

    /// <summary>Each copy seen on the track: the item it was last laid as, for how many frames it has been read, and the last frame it was seen.</summary>
    readonly Dictionary<object, (LaidItem item, int frames, int lastSeen)> placed = new(ReferenceEqualityComparer.Instance);

    public RunProbe(RunRecord record, bool recordTrack)
    {
        this.record = record;
        this.recordTrack = recordTrack;
        record.sampleStep = SampleStep;
        if (recordTrack) record.track = new List<LaidItem>();
    }

    public void OnSceneEvent(Scene scene, in SceneEvent e)
    {
        if (e.Kind() == RunEvent.Knockback) record.knockbackAt.Add(new TrackPoint(e.position.X, e.position.Z));
    }

    /// <summary>Reads the scene after a frame: the samples the runner has reached, and the track when it is recorded.</summary>
    public void AfterFrame(GameSession session)
    {
        var scene = session.scene;
        var pm = scene.FindComponent<PlayerMovement>();
        var gm = scene.FindComponent<GameManager>();
        var years = scene.FindComponent<YearHandler>();
        if (pm != null)
        {
            float z = pm.node.Position.Z;
            while (nextSample * SampleStep <= z)
            {
                record.yearAlongZ.Add(years?.year ?? 0);
                record.cashAlongZ.Add(gm?.cashVal ?? 0);
                nextSample++;
            }
        }
        if (!recordTrack) return;
        frame++;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ITarget target) Saw(target, o, KindOf(target));
            else if (list[i] is RampController ramp) Saw(ramp, o, ramp.isPos ? LaidKinds.RampUp : LaidKinds.RampDown);
        }
        foreach (var child in o.node.Children) Walk(child.sceneObject);
    }

    void Saw(object copy, SceneObject o, string kind)
    {
        float z = o.node.Position.Z;
        // A pooled copy leaves play before it is laid again: one not seen last frame, or far from
        // where it was, is a new placement. Chest boxes are laid once and follow the end of the
        // track as it is laid, so each keeps one item, at the place it reached.
        bool chest = kind == LaidKinds.Chest;
        if (!placed.TryGetValue(copy, out var seen) || !chest && (seen.lastSeen != frame - 1 || MathF.Abs(z - seen.item.z) > NewPlaceZ))
        {
            seen = (new LaidItem(), 0, frame);
            record.track.Add(seen.item);
        }
        var item = seen.item;
        if (seen.frames >= SettleFrames)
        {
            if (chest) Place(item, o);
            placed[copy] = (item, seen.frames, frame);
            return;
        }
        item.kind = kind;
        Place(item, o);
        item.value = 0f;
        item.slide = 0f;
        if (copy is ITarget target)
        {
            item.value = target.strength;
            if (target.Slides(out _, out float bound, out _)) item.slide = bound;
        }
        placed[copy] = (item, seen.frames + 1, frame);
    }

    /// <summary>Where the item's box lies now, seen from above.</summary>
    static void Place(LaidItem item, SceneObject o)
    {
        var box = Box(o);
        item.x = box.center.X;
        item.z = box.center.Z;
        item.width = box.size.X;
        item.depth = box.size.Z;
    }

    /// <summary>The object's collider box; a unit box about the node when it has none.</summary>
    static Aabb Box(SceneObject o)
    {
        var col = o.GetComponent<Collider>();
        if (col != null) return col.ComputeBounds();
        var p = o.node.Position;
        return new Aabb(p - new System.Numerics.Vector3(0.5f), p + new System.Numerics.Vector3(0.5f));
    }

    static string KindOf(ITarget t)
    {
        if (t.isChest) return LaidKinds.Chest;
        return t.kind switch
        {
            TargetKind.Board => LaidKinds.Board,
            TargetKind.Balloons => LaidKinds.Balloons,
            TargetKind.RateGate => LaidKinds.RateGate,
            TargetKind.RangeGate => LaidKinds.RangeGate,
            TargetKind.YearGate => LaidKinds.YearGate,
            _ => LaidKinds.Gate,
        };
    }
}
