using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Game.Flow;
using Fletch.Toolkit;

namespace Fletch.Game.Rewards;

/// <summary>
/// The pool of idle coins. Broken targets take a coin here and pop it; a coin that has paid at
/// the counter comes back by itself. The coin idle longest is handed out first.
/// </summary>
[OnePerScene]
public sealed class CoinPool : Component, IValidated
{
    [Required, Instantiates] public SceneObject coinObj;
    public static CoinPool instance;
    List<CoinHandler> coinHandlers;
    // Made with the pool, so that no hand-out makes it.
    readonly Func<CoinPool, CoinHandler> copyCoin = static p => p.scene.Instantiate(p.coinObj, p.node).GetComponent<CoinHandler>();

    /// <summary>Coins copied from the template; every other hand-out reused an idle one. For run summaries.</summary>
    internal int coinsCopied;

    /// <summary>Coins that reached the counter and paid, as the scene counts them.</summary>
    internal int coinsCollected => scene.Count(RunEvent.CoinPaid);

    /// <summary>Idle coins waiting now, front first; for tests and summaries.</summary>
    internal IReadOnlyList<CoinHandler> idleCoins => coinHandlers ?? (IReadOnlyList<CoinHandler>)Array.Empty<CoinHandler>();

    public void Validate(Action<string, string> report)
    {
        if (coinObj == null) return;
        if (coinObj.GetComponent<CoinHandler>() == null) report(nameof(coinObj), "the coin template needs a CoinHandler on its root");
        if (coinObj.GetComponent<Collider>() == null) report(nameof(coinObj), "the coin template needs a collider on its root");
        if (coinObj.GetComponent<Rigidbody>() == null) report(nameof(coinObj), "the coin template needs a Rigidbody on its root");
    }

    protected override void OnCreate() => instance = this;

    /// <summary>Hands out an active coin placed at <paramref name="spawnPos"/>; the caller pops it at once.</summary>
    public CoinHandler GetCoinHandler(Vector3 spawnPos)
    {
        coinHandlers ??= new List<CoinHandler>();
        var coin = Pool.Take(coinHandlers, this, copyCoin, ref coinsCopied);
        coin.node.Position = spawnPos;
        coin.sceneObject.SetActive(true);
        return coin;
    }

    /// <summary>Room for <paramref name="coins"/> idle coins, so coins coming back never grow the list.</summary>
    internal void MakeRoom(int coins) => (coinHandlers ??= new List<CoinHandler>()).EnsureCapacity(coins);

    /// <summary>Takes a coin back as idle, at the back of the list.</summary>
    public void AddCoins(CoinHandler coin)
    {
        // A coin placed in the level by hand returns here too, before any coin was handed out.
        coinHandlers ??= new List<CoinHandler>();
        coinHandlers.Add(coin);
    }
}
