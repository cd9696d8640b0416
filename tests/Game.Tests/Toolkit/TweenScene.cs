using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Tasks;

namespace Fletch.Game.Tests.Toolkit;

/// <summary>
/// A running scene with an owner object whose component starts the tweens, so a test can step
/// frames of a chosen length and switch the owner off.
/// </summary>
internal sealed class TweenScene
{
    public readonly MemoryLogSink logSink = new();
    public readonly Scene scene;
    public readonly TweenOwner owner;

    public TweenScene()
    {
        scene = new Scene(3, new Log(logSink));
        owner = scene.CreateObject("Owner").AddComponent<TweenOwner>();
        scene.Begin();
    }

    public SceneObject Create(string name, SceneObject parent = null, bool active = true) => scene.CreateObject(name, parent, active);

    public TaskHandle Start(IEnumerator<Wait> tween, TaskClock clock = TaskClock.Game) => owner.StartTask(tween, clock);

    public void Tick(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) scene.Tick(dt);
    }
}
