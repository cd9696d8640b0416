using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace Fletch.Game.Rewards;

/// <summary>
/// The runner's coin sensor: picks up every coin within reach, every frame. It reaches along the
/// runner's whole move since the last frame, so a long frame passes no coin a short one would take.
/// </summary>
public sealed class CoinCollector : Component
{
    /// <summary>How far from the runner a coin is picked up.</summary>
    const float Reach = 2f;
    /// <summary>The sensor is tested at points this far apart along a long move, so its reach stays nearly whole between them.</summary>
    const float Spacing = Reach * 0.5f;

    [Range(0, int.MaxValue)] public int coinLayer;

    readonly List<Collider> hits = new();
    Vector3 lastPos;
    bool hasLast;

    protected override void OnActivate() => hasLast = false;

    /// <summary>Room for <paramref name="coins"/> coins within reach at once.</summary>
    internal void MakeRoom(int coins) => hits.EnsureCapacity(coins);

    protected override void OnUpdate()
    {
        var at = node.Position;
        var from = hasLast ? lastPos : at;
        int points = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, at) / Spacing));
        for (int k = 1; k <= points; k++)
        {
            // A coin picked up has its collider off, so a later point does not take it again.
            var centre = k == points ? at : Vector3.Lerp(from, at, k / (float)points);
            scene.physics.OverlapSphere(centre, Reach, coinLayer, hits);
            for (int i = 0; i < hits.Count; i++)
            {
                var coin = hits[i].GetComponent<CoinHandler>();
                if (coin != null) coin.CollectCoin();
            }
        }
        lastPos = at;
        hasLast = true;
    }
}
