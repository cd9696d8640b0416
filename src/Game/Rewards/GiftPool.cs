using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Toolkit;

namespace Fletch.Game.Rewards;

/// <summary>
/// The pool of idle gift boxes. Burst balloons take a box here and pop it; a box caught at the
/// year gates comes back by itself when it is switched off. The box idle longest is handed out first.
/// </summary>
[OnePerScene]
public sealed class GiftPool : Component, IValidated
{
    [Required, Instantiates] public SceneObject giftObj;
    public static GiftPool instance;
    List<GiftHandler> giftHandlers;
    // Made with the pool, so that no hand-out makes it.
    readonly Func<GiftPool, GiftHandler> copyGift = static p => p.scene.Instantiate(p.giftObj, p.node).GetComponent<GiftHandler>();

    /// <summary>Boxes copied from the template; every other hand-out reused an idle one. For run summaries.</summary>
    internal int giftsCopied;

    /// <summary>Boxes handed out so far, copies and reused ones. For run summaries.</summary>
    internal int giftsHandedOut;

    /// <summary>Idle boxes waiting now, front first; for tests and summaries.</summary>
    internal IReadOnlyList<GiftHandler> idleGifts => giftHandlers ?? (IReadOnlyList<GiftHandler>)Array.Empty<GiftHandler>();

    public void Validate(Action<string, string> report)
    {
        if (giftObj == null) return;
        if (giftObj.GetComponent<GiftHandler>() == null) report(nameof(giftObj), "the gift template needs a GiftHandler on its root");
        if (giftObj.GetComponent<MeshRenderer>() == null) report(nameof(giftObj), "the gift template needs a mesh renderer on its root to take its tint");
        if (giftObj.GetComponent<Rigidbody>() == null) report(nameof(giftObj), "the gift template needs a Rigidbody on its root");
        if (giftObj.GetComponent<Collider>() == null) report(nameof(giftObj), "the gift template needs a collider on its root for the gift collectors");
    }

    protected override void OnCreate() => instance = this;

    /// <summary>Hands out an active box placed at <paramref name="spawnPos"/>; the caller pops it at once.</summary>
    public GiftHandler GetGiftHandler(Vector3 spawnPos)
    {
        giftHandlers ??= new List<GiftHandler>();
        var gift = Pool.Take(giftHandlers, this, copyGift, ref giftsCopied);
        giftsHandedOut++;
        gift.node.Position = spawnPos;
        gift.sceneObject.SetActive(true);
        return gift;
    }

    /// <summary>Room for <paramref name="boxes"/> idle boxes, so boxes coming back never grow the list.</summary>
    internal void MakeRoom(int boxes) => (giftHandlers ??= new List<GiftHandler>()).EnsureCapacity(boxes);

    /// <summary>Takes a box back as idle, at the back of the list.</summary>
    public void AddGift(GiftHandler gift)
    {
        // A box placed in the level by hand comes back here too, before any box was handed out.
        giftHandlers ??= new List<GiftHandler>();
        giftHandlers.Add(gift);
    }
}
