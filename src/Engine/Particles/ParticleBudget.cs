namespace Fletch.Engine.Particles;

/// <summary>
/// How many more particles the buffers made before play may hold in a scene (<see cref="ParticleEmitter"/>
/// makes its buffer ahead while there is room); an emitter beyond it makes its buffer when it first plays.
/// </summary>
internal sealed class ParticleBudget
{
    /// <summary>Some 90 MB of particles made ahead in one scene, at most.</summary>
    public const int PerScene = 1_000_000;

    public int left = PerScene;
}
