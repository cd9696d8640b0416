using Fletch.Engine;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Engine.Core;

namespace Fletch.Game.Track;

/// <summary>
/// Takes a laid copy out of play once the runner has left it more than <see cref="destructionDis"/>
/// behind: back to its spawner's pool list, or destroyed when it has none.
/// </summary>
public sealed class AutoDestruct : Component
{
    /// <summary>Distance used when the level gives 0.</summary>
    internal const float DefaultDistance = 20f;

    /// <summary>The pool its spawner gave it, set when the copy is made; a copy of this copy gets none of its own.</summary>
    [Working] public List<Node> poolList;
    [Range(0, Limits.Distance)] public float destructionDis;
    Node player;

    protected override void OnStart()
    {
        player = PlayerMovement.instance.node;
        if (destructionDis == 0f) destructionDis = DefaultDistance;
    }

    protected override void OnUpdate()
    {
        float d = node.Position.Z - player.Position.Z;
        if (d < -destructionDis && GameManager.instance.gameState == GameState.Playing) Deactivate();
    }

    public void Deactivate()
    {
        if (poolList == null) { scene.Destroy(sceneObject); return; }
        if (ListSearch.Contains(poolList, node)) return;
        poolList.Add(node);
        sceneObject.SetActive(false);
    }
}
