namespace Fletch.Engine.Events;

/// <summary>
/// The scene's one channel for what happens in a run. <see cref="Raise"/> counts the event and
/// hands it to every listener in the order they joined, at once; counts and listeners live in
/// preallocated arrays, so a raise allocates nothing once the kinds seen have been counted once.
/// A listener that throws is logged and the others still hear the event. A listener that joins
/// while an event is delivered hears from the next raise; one that leaves hears nothing more.
/// </summary>
public sealed class SceneEvents
{
    readonly Scene scene;
    int[] counts = new int[32];
    ISceneEventListener[] listeners = new ISceneEventListener[4];
    int listenerCount;
    int delivering;
    bool removedWhileDelivering;

    internal SceneEvents(Scene scene) => this.scene = scene;

    /// <summary>How many times events of this kind were raised on the scene.</summary>
    public int Count(int kind) => kind >= 0 && kind < counts.Length ? counts[kind] : 0;

    /// <summary>Counts the event and notifies every listener.</summary>
    public void Raise(in SceneEvent e)
    {
        if (e.kind < 0) throw new ArgumentOutOfRangeException(nameof(e), e.kind, "event kinds are 0 or more");
        if (e.kind >= counts.Length) Array.Resize(ref counts, Math.Max(e.kind + 1, counts.Length * 2));
        counts[e.kind]++;
        int n = listenerCount;
        delivering++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = listeners[i];
                if (l == null) continue;
                try { l.OnSceneEvent(scene, e); }
                catch (Exception ex) { scene.log.Error($"{l.GetType().Name} failed on event {e.kind}: {ex.GetType().Name}: {ex.Message}"); }
            }
        }
        finally
        {
            if (--delivering == 0 && removedWhileDelivering) Compact();
        }
    }

    public void Listen(ISceneEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (IndexOf(listener) >= 0) return;
        if (listenerCount == listeners.Length) Array.Resize(ref listeners, listeners.Length * 2);
        listeners[listenerCount++] = listener;
    }

    public void Unlisten(ISceneEventListener listener)
    {
        int i = IndexOf(listener);
        if (i < 0) return;
        listeners[i] = null;
        if (delivering > 0) removedWhileDelivering = true;
        else Compact();
    }

    int IndexOf(ISceneEventListener listener)
    {
        for (int i = 0; i < listenerCount; i++) if (ReferenceEquals(listeners[i], listener)) return i;
        return -1;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < listenerCount; r++) if (listeners[r] != null) listeners[w++] = listeners[r];
        for (int i = w; i < listenerCount; i++) listeners[i] = null;
        listenerCount = w;
        removedWhileDelivering = false;
    }
}
