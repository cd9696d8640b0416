using Fletch.Engine;
using Fletch.Game.Flow;
using Fletch.Game.Runner;

namespace Fletch.Game.Track;

/// <summary>
/// Takes a laid copy out of play once the runner has left it more than <see cref="destructionDis"/>
/// behind: back to its spawner's pool list, or destroyed when it has none.
/// </summary>
public sealed class AutoDestruct : Component
{
    /// <summary>Distance used when the level gives 0.</summary>
    const float DefaultDistance = 20f;

    public List<Node> poolList;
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
        if (poolList.Contains(node)) return;
        poolList.Add(node);
        sceneObject.SetActive(false);
    }
}
