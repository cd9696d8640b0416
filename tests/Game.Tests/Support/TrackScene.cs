using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Game.Track;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// The runner scene with item templates of known depth (A 2 deep, B 4 deep, C 6 deep), each with
/// a despawn component, and helpers to add an item or an obstacle spawner before the scene begins.
/// </summary>
internal sealed class TrackScene
{
    public readonly RunnerScene world;
    public readonly SceneObject[] items;
    public readonly SceneObject track;

    public TrackScene(float verSpeed = 8f)
    {
        world = new RunnerScene(verSpeed: verSpeed, begin: false);
        var s = world.scene;
        items = new SceneObject[3];
        string[] names = ["A", "B", "C"];
        for (int i = 0; i < 3; i++)
        {
            var t = s.CreateTemplateObject(names[i]);
            float depth = 2f * (i + 1);
            t.AddComponent<MeshFilter>().mesh = Mesh.FromParts(names[i], [new MeshPart { shape = PrimitiveShape.Box, size = new Vector3(1, 1, depth) }]);
            t.AddComponent<MeshRenderer>().sharedMaterials = [new Material()];
            t.AddComponent<AutoDestruct>().destructionDis = 5f;
            s.RegisterTemplate(t);
            items[i] = t;
        }
        track = s.CreateObject("Track");
    }

    public SpawnController AddItemSpawner(Action<SpawnController> tune)
    {
        var o = world.scene.CreateObject("Items" + track.node.childCount, track);
        var sp = o.AddComponent<SpawnController>();
        sp.spawnItem = [items[0], items[1], items[2]];
        sp.maxCount = 3;
        sp.maxSpawnDis = 1000;
        sp.updateIntervalDis = 30;
        tune(sp);
        return sp;
    }

    /// <summary>An obstacle spawner whose layout has children at the given local z and whose groups each hold one template.</summary>
    public SpawnController AddObstacleSpawner(float[] layoutZ, int groups, Action<SpawnController> tune = null)
    {
        var s = world.scene;
        var o = s.CreateObject("Obstacles" + track.node.childCount, track);
        var layout = s.CreateObject("Layout", o);
        for (int i = 0; i < layoutZ.Length; i++) s.CreateObject("Slot" + i, layout).node.LocalPosition = new Vector3(i, 0, layoutZ[i]);
        var sp = o.AddComponent<SpawnController>();
        sp.isObstacle = true;
        sp.obsContainer = [layout.node];
        sp.spacing = 10;
        sp.maxSpawnDis = 1000;
        sp.updateIntervalDis = 30;
        for (int g = 0; g < groups; g++)
        {
            var parent = s.CreateObject("Group" + g, o);
            sp.obsList.Add(new ObstaclesList { obsList = [items[g % 3]], obsParents = parent.node });
        }
        tune?.Invoke(sp);
        return sp;
    }

    public void Begin() => world.scene.Begin();

    /// <summary>Live copies under a node, in child order.</summary>
    public static List<SceneObject> Live(Node parent)
    {
        var list = new List<SceneObject>();
        foreach (var c in parent.Children) if (c.sceneObject.ActiveSelf && !c.sceneObject.isDestroyed) list.Add(c.sceneObject);
        return list;
    }
}
