using Fletch.Engine;
using Fletch.Engine.Physics;

namespace Fletch.Game.Rewards;

/// <summary>The runner's coin sensor: picks up every coin within reach, every frame.</summary>
public sealed class CoinCollector : Component
{
    /// <summary>How far from the runner a coin is picked up.</summary>
    const float Reach = 2f;

    [Range(0, int.MaxValue)] public int coinLayer;

    readonly List<Collider> hits = new();

    protected override void OnUpdate()
    {
        scene.physics.OverlapSphere(node.Position, Reach, coinLayer, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var coin = hits[i].GetComponent<CoinHandler>();
            if (coin != null) coin.CollectCoin();
        }
    }
}
