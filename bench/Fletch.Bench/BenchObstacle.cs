using Fletch.Engine;
using Fletch.Engine.Tasks;

namespace Fletch.Bench;

/// <summary>
/// What the removal bench hangs on each obstacle besides its collider and renderer: an
/// every-frame hook and a frame task started each time the obstacle comes back, as the game's
/// targets and pickups have, so taking one away reaches the passes and the task scheduler too.
/// </summary>
public sealed class BenchObstacle : Component
{
    public int frames;

    protected override void OnActivate() => StartTask(Idle());

    protected override void OnUpdate() => frames++;

    static IEnumerator<Wait> Idle()
    {
        while (true) yield return Wait.Seconds(1000f);
    }
}
