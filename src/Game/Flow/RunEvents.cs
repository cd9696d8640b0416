using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Events;

namespace Fletch.Game.Flow;

/// <summary>The game's words for the scene's event channel: raise and count <see cref="RunEvent"/>s.</summary>
public static class RunEvents
{
    /// <summary>The number of kinds of run event, for tables indexed by kind.</summary>
    public static readonly int KindCount = Enum.GetValues<RunEvent>().Length;

    /// <summary>Counts the event on the scene and tells every listener.</summary>
    public static void Raise(this Scene scene, RunEvent kind, Vector3 position = default, float value = 0f, SceneObject source = null) =>
        scene.events.Raise(new SceneEvent((int)kind, position, value, source));

    /// <summary>How many times the event was raised on the scene.</summary>
    public static int Count(this Scene scene, RunEvent kind) => scene.events.Count((int)kind);

    /// <summary>The kind of a raised event, in the game's words.</summary>
    public static RunEvent Kind(this in SceneEvent e) => (RunEvent)e.kind;
}
