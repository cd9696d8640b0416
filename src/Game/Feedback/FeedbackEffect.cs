using Fletch.Engine;
using Fletch.Engine.Events;
using Fletch.Game.Flow;

namespace Fletch.Game.Feedback;

/// <summary>
/// An effect a player feels, driven by the run's events: it listens to its scene's event channel
/// while it is live and hears each event in <see cref="Hear"/>. Effects change only what is drawn
/// (a camera's shake offset, a renderer's flash, UI of their own, floating labels) and draw nothing
/// from the scene's random generator, so the game plays the same with or without them. They are
/// timed on the game clock, so they stand while the game is paused and run alike at any frame rate.
/// </summary>
public abstract class FeedbackEffect : Component, ISceneEventListener
{
    protected override void OnActivate() => scene.events.Listen(this);

    protected override void OnDeactivate() => scene.events.Unlisten(this);

    void ISceneEventListener.OnSceneEvent(Scene s, in SceneEvent e) => Hear(e.Kind(), e);

    /// <summary>One event of the run, as it is raised.</summary>
    protected abstract void Hear(RunEvent kind, in SceneEvent e);

    /// <summary>Seconds of game clock since <paramref name="since"/>.</summary>
    protected float Since(float since) => Time.time - since;
}
