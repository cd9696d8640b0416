using System.Numerics;
using Fletch.Engine.Particles;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Particles;

/// <summary>
/// Base of the particle tests: a running scene and emitters set up on an inactive object before
/// it goes live. The base emitter emits nothing by itself (rate 0, no bursts), and its particles
/// start still at the node and live ten seconds, so each test turns on only what it looks at.
/// </summary>
public abstract class ParticleTest : SceneTest
{
    protected ParticleTest(int seed = 1) : base(seed) => scene.Begin();

    protected ParticleEmitter Emitter(Action<ParticleEmitter> setup = null, bool active = true, string name = "Fx")
    {
        var o = Create(name, active: false);
        var e = o.AddComponent<ParticleEmitter>();
        e.rateOverTime = 0f;
        e.startLifetime = new Vector2(10f, 10f);
        e.startSpeed = Vector2.Zero;
        e.shapeRadius = 0f;
        setup?.Invoke(e);
        o.SetActive(active);
        return e;
    }

    protected static ParticleBurst Burst(float time, int count) => new(time, count);
}
