using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Track;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// An obstacle spawner added to any scene, laying copies of one template in one slot (at x 1.5),
/// one set every <see cref="Spacing"/> units from <see cref="FirstZ"/>, from a pool of its one
/// group. It lays its first set on start and the next only when a test asks, with
/// <see cref="LayAgain"/>: the runner has left a copy behind, it goes back to the pool, and the
/// next set takes it from there.
/// </summary>
internal sealed class ObstacleLane
{
    public const float FirstZ = 20f;
    public const float Spacing = 20f;
    public static readonly Vector3 Slot = new(1.5f, 0f, 0f);

    public readonly SpawnController spawner;
    readonly Action<int> tick;

    /// <param name="template">An object that is never switched on; a despawn component is added to it.</param>
    /// <param name="tick">Runs frames the way the scene's fixture does.</param>
    public ObstacleLane(Scene scene, SceneObject template, Action<int> tick)
    {
        this.tick = tick;
        template.AddComponent<AutoDestruct>().destructionDis = 1000f;
        var o = scene.CreateObject("Lane");
        var layout = scene.CreateObject("Layout", o);
        scene.CreateObject("Slot", layout).node.LocalPosition = Slot;
        var copies = scene.CreateObject("Copies", o);
        spawner = o.AddComponent<SpawnController>();
        spawner.isObstacle = true;
        spawner.obsContainer = [layout.node];
        spawner.initialOffset = new Vector3(0, 0, FirstZ);
        spawner.spacing = Spacing;
        spawner.maxSpawnDis = 10_000f;
        spawner.updateIntervalDis = -10_000f;
        spawner.obsList.Add(new ObstaclesList { obsList = [template], obsParents = copies.node });
    }

    public ObstaclesList group => spawner.obsList[0];

    /// <summary>The copy the first set laid.</summary>
    public SceneObject first => group.obsParents.GetChild(0).sceneObject;

    /// <summary>The z of set <paramref name="set"/> (0 is the first).</summary>
    public static float SlotZ(int set) => FirstZ + set * Spacing;

    /// <summary>Copies under the group's parent that are in play now.</summary>
    public List<SceneObject> Live() => TrackScene.Live(group.obsParents);

    /// <summary>The runner leaves <paramref name="copy"/> behind, and in the next frame the spawner lays its next set.</summary>
    public void LayAgain(SceneObject copy)
    {
        copy.GetComponent<AutoDestruct>().Deactivate();
        spawner.updateIntervalDis = 10_000f;
        tick(1);
        spawner.updateIntervalDis = -10_000f;
    }
}
