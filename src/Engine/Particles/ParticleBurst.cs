namespace Fletch.Engine.Particles;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the emitter.</summary>
public sealed class ParticleBurst
{
    [Range(0, Limits.Seconds)] public float time;
    [Range(0, Limits.Count)] public int count = 10;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
