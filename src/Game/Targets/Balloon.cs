using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Effects;
using Fletch.Game.Flow;
using Fletch.Game.Rewards;

namespace Fletch.Game.Targets;

/// <summary>
/// One balloon of a cluster. It takes the shared balloon material on creation and tints its own
/// instance with its colour; when the cluster bursts it, it plays a burst effect of that colour
/// and, on the open track, throws out a gift box.
/// </summary>
public sealed class Balloon : Component, IValidated
{
    /// <summary>Strength of the explosion that blows a released gift box away from the cluster.</summary>
    const float GiftForce = 800f;
    /// <summary>Reach of that explosion.</summary>
    const float GiftRadius = 10f;

    public Color col = Color.white;

    public void Validate(Action<string, string> report)
    {
        if (GetComponent<MeshRenderer>() == null) report("", "a balloon needs a mesh renderer on its own object to show its colour");
    }

    /// <summary>Its own instance of the balloon material, made ahead of the tint.</summary>
    protected override void OnPrepare() =>
        GetComponent<MeshRenderer>()?.PrepareInstance(0, scene.FindComponent<GameManager>()?.balloonColMat);

    protected override void OnCreate()
    {
        var ren = GetComponent<MeshRenderer>();
        if (ren == null) return;
        var shared = GameManager.instance?.balloonColMat;
        // Put on as the shared material, so that the tint below goes to this balloon's own
        // instance and never to the material every balloon starts from.
        if (shared != null) ren.sharedMaterial = shared;
        var own = ren.material;
        if (own != null) own.color = col;
    }

    /// <summary>Bursts this balloon; <paramref name="conPos"/> is the cluster's world position.</summary>
    public void BreakBalloon(Vector3 conPos, bool isEndArea)
    {
        ParticleSpawner.instance.SpawnFX(ParticleTypes.BalloonFX, node.Position, col);
        if (!isEndArea) SpawnGift(conPos);
        scene.Raise(RunEvent.BalloonBurst, node.Position, source: sceneObject);
        sceneObject.SetActive(false);
    }

    /// <summary>Throws out one gift box from this balloon's place, blown away from <paramref name="conPos"/>.</summary>
    public void SpawnGift(Vector3 conPos)
    {
        var gift = GiftPool.instance.GetGiftHandler(node.Position);
        gift.PopDiamonds(GiftForce, conPos, GiftRadius);
    }

    /// <summary>Pops one coin at <paramref name="conPos"/>. Balloons pay in gifts; nothing in the game calls this.</summary>
    public void SpawnCoin(Vector3 conPos)
    {
        var coin = CoinPool.instance.GetCoinHandler(conPos);
        coin.PopCoins();
    }
}
