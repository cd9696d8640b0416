using System.Numerics;
using System.Runtime.CompilerServices;
using Fletch.Engine.Core;

namespace Fletch.Engine.Particles;

/// <summary>
/// Emits and simulates particles at its node; the host draws them. Playing runs a clock through
/// one cycle of <see cref="duration"/> seconds (again and again when <see cref="looping"/>):
/// bursts fire as the clock passes their time, and <see cref="rateOverTime"/> ×
/// <see cref="rateOverTimeMultiplier"/> particles a second come in between. Each particle flies
/// with gravity and drag, turns about its own axis and fades from its start colour to
/// start colour × <see cref="endColor"/> (alpha to 0 when <see cref="fadeOut"/>) over its life.
/// The scene advances live emitters once a frame, after the animators. Particles sit in an array
/// of <see cref="maxParticles"/>, made once before the level plays (or when the emitter first
/// plays, past the scene's budget for arrays made ahead or after <see cref="maxParticles"/>
/// changed); a full array drops new ones.
/// </summary>
public sealed class ParticleEmitter : Component, IValidated
{
    const float Gravity = 9.81f;
    /// <summary>Cycles of a looping emitter one frame may run through, so a tiny duration cannot stall a frame.</summary>
    const int MaxCyclesPerStep = 64;
    const float MinDuration = 1e-3f;
    /// <summary>Lets a rate that adds up to a whole particle in float steps (10 × 0.1) emit it.</summary>
    const float RateSlack = 1e-4f;

    /// <summary>Seconds of one cycle: emission ends after it unless looping.</summary>
    [Range(0, Limits.Seconds)] public float duration = 1f;
    public bool looping;
    /// <summary>Plays from the start each time its object becomes active.</summary>
    public bool playOnActivate = true;
    /// <summary>Ranges [min, max] each particle draws from at emission: seconds, units a second, edge length.</summary>
    [Range(0, Limits.Seconds)] public Vector2 startLifetime = new(1f, 1f);
    [Range(-Limits.Speed, Limits.Speed)] public Vector2 startSpeed = new(5f, 5f);
    [Range(0, 1000)] public Vector2 startSize = new(0.2f, 0.2f);
    public Color startColor = Color.white;
    /// <summary>The tint a particle reaches at the end of its life, multiplied with its start colour; white keeps the hue.</summary>
    public Color endColor = Color.white;
    /// <summary>Alpha falls to 0 over each particle's life.</summary>
    public bool fadeOut = true;
    /// <summary>Multiple of (0, −9.81, 0) the particles fall with.</summary>
    [Range(-1000, 1000)] public float gravityModifier;
    /// <summary>Share of its speed a particle loses a second (exponential damping).</summary>
    [Range(0, 1000)] public float drag;
    public EmitterShape shape = EmitterShape.Cone;
    [Range(0, Limits.Distance)] public float shapeRadius = 0.5f;
    /// <summary>Half-angle of the cone in degrees, below 90.</summary>
    [Range(0, 90)] public float shapeAngle = 25f;
    [Range(0, Limits.Distance)] public Vector3 boxSize = Vector3.One;
    /// <summary>Particles a second while the clock runs.</summary>
    [Range(0, Limits.Count)] public float rateOverTime = 10f;
    /// <summary>Scale on <see cref="rateOverTime"/>; game code sets it to vary how thick an effect is.</summary>
    [Range(0, Limits.Factor)] public float rateOverTimeMultiplier = 1f;
    public List<ParticleBurst> bursts = new();
    [Range(0, Limits.Count)] public int maxParticles = 256;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Degrees a second each particle turns, drawn from [min, max].</summary>
    [Range(-Limits.Turn, Limits.Turn)] public Vector2 spinSpeed;
    /// <summary>Particles stay where they were emitted when the emitter moves; false carries them with its node.</summary>
    public bool worldSpace = true;

    Particle[] buffer = Array.Empty<Particle>();
    int count;
    bool playing;  // from Play until emission has ended and the last particle died
    bool emitting; // the clock runs: bursts and the rate emit
    float clock;   // seconds into the current cycle
    float owed;    // particles the rate has built up but not yet emitted

    /// <summary>True from <see cref="Play"/> until emission has ended (duration over, or stopped) and every particle has died.</summary>
    public bool isPlaying => playing;

    /// <summary>True while the clock runs and bursts and the rate still emit.</summary>
    public bool isEmitting => emitting;

    public int particleCount => count;

    /// <summary>The live particles, in no particular order; valid until the next frame or call that changes them.</summary>
    public ReadOnlySpan<Particle> particles => new(buffer, 0, count);

    /// <summary>Seconds into the current cycle.</summary>
    public float playbackTime => clock;

    /// <summary>The particle array, made before play so the first burst allocates nothing, while the scene's budget for such arrays lasts.</summary>
    protected internal override void OnPrepare()
    {
        var budget = scene.Shared<ParticleBudget>();
        int size = Math.Max(0, maxParticles);
        if (budget.left < size) return;
        budget.left -= size;
        EnsureBuffer();
    }

    internal override void Attach()
    {
        scene.particleEmitters.Add(this);
        if (playOnActivate) Play();
    }

    internal override void Detach()
    {
        scene.particleEmitters.Remove(this);
        count = 0;
        playing = emitting = false;
        clock = owed = 0f;
    }

    /// <summary>Starts the clock from 0, so bursts fire again; live particles go on. Nothing happens while the object is inactive.</summary>
    public void Play()
    {
        if (!live) return;
        EnsureBuffer();
        clock = 0f;
        owed = 0f;
        emitting = true;
        playing = true;
    }

    /// <summary>Ends emission; the live particles finish their lives.</summary>
    public void Stop()
    {
        emitting = false;
        if (count == 0) playing = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        count = 0;
        if (!emitting) playing = false;
    }

    /// <summary>Emits <paramref name="amount"/> particles now, as far as there is room, whether or not the emitter plays.</summary>
    public void Emit(int amount)
    {
        if (!live || amount <= 0) return;
        EnsureBuffer();
        var origin = node.Position;
        var turn = node.Rotation;
        for (int k = 0; k < amount && count < buffer.Length; k++) Spawn(ref buffer[count++], origin, turn);
    }

    /// <summary>One frame: ages and moves the particles, then runs the clock and emits.</summary>
    internal void Advance(float dt)
    {
        if (count > 0 && dt > 0f) Simulate(dt);
        if (emitting) RunClock(dt);
        if (!emitting && count == 0) playing = false;
    }

    void Simulate(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * gravityModifier, 0f);
        if (!worldSpace) gravity = Vector3.Transform(gravity, Quaternion.Inverse(node.Rotation));
        var step = gravity * dt;
        float damping = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        // The end tint with the fade folded in, as four lanes: start × end × (1, 1, 1, fade) and
        // the lerp to it are the same products and sums as Color.Lerp's, taken four at a time.
        var tint = endColor;
        var endScale = new Vector4(tint.r, tint.g, tint.b, tint.a);
        var fade = new Vector4(1f, 1f, 1f, fadeOut ? 0f : 1f);
        int i = 0;
        while (i < count)
        {
            ref var p = ref buffer[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last one takes the dead one's slot.
                buffer[i] = buffer[--count];
                continue;
            }
            p.velocity = (p.velocity + step) * damping;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            if (p.rotation >= 360f || p.rotation <= -360f) p.rotation %= 360f;
            var s = Unsafe.As<Color, Vector4>(ref p.startColor);
            var end = s * endScale * fade;
            Unsafe.As<Color, Vector4>(ref p.color) = s + (end - s) * p.normalizedAge;
            i++;
        }
    }

    void RunClock(float dt)
    {
        float length = MathF.Max(duration, MinDuration);
        float left = MathF.Max(dt, 0f);
        for (int cycle = 0; cycle < MaxCyclesPerStep; cycle++)
        {
            float from = clock;
            float to = MathF.Min(from + left, length);
            bool ends = to >= length;
            FireBursts(from, to, includeEnd: ends && !looping);
            EmitByRate(to - from);
            left -= to - from;
            if (!ends) { clock = to; return; }
            if (!looping)
            {
                clock = length;
                emitting = false;
                return;
            }
            clock = 0f;
            if (left <= 0f) return;
        }
    }

    /// <summary>Bursts whose time lies in [from, to); a last cycle's end counts too.</summary>
    void FireBursts(float from, float to, bool includeEnd)
    {
        var list = bursts;
        if (list == null) return;
        for (int b = 0; b < list.Count; b++)
        {
            var burst = list[b];
            if (burst == null) continue;
            float t = burst.time;
            if (t >= from && (t < to || (includeEnd && t <= to))) Emit(burst.count);
        }
    }

    void EmitByRate(float seconds)
    {
        float rate = rateOverTime * rateOverTimeMultiplier;
        if (!(rate > 0f) || !(seconds > 0f)) return;
        owed += rate * seconds;
        float whole = MathF.Floor(owed + RateSlack);
        if (whole < 1f) return;
        owed -= whole;
        Emit((int)MathF.Min(whole, buffer.Length));
    }

    void EnsureBuffer()
    {
        int capacity = Math.Max(0, maxParticles);
        if (buffer.Length == capacity) return;
        var next = new Particle[capacity];
        count = Math.Min(count, capacity);
        Array.Copy(buffer, next, count);
        buffer = next;
    }

    void Spawn(ref Particle p, Vector3 origin, Quaternion turn)
    {
        var random = Random;
        ShapePoint(random, out var local, out var direction);
        float speed = random.Range(startSpeed.X, startSpeed.Y);
        if (worldSpace)
        {
            p.position = origin + Vector3.Transform(local, turn);
            p.velocity = Vector3.Transform(direction, turn) * speed;
        }
        else
        {
            p.position = local;
            p.velocity = direction * speed;
        }
        p.lifetime = random.Range(startLifetime.X, startLifetime.Y);
        p.size = random.Range(startSize.X, startSize.Y);
        p.age = 0f;
        p.startColor = startColor;
        p.color = startColor;
        p.spinAxis = RandomDirection(random);
        p.rotation = random.Range(0f, 360f);
        p.spin = random.Range(spinSpeed.X, spinSpeed.Y);
    }

    /// <summary>A start point and a unit flight direction in the node's own axes.</summary>
    void ShapePoint(SceneRandom random, out Vector3 point, out Vector3 direction)
    {
        switch (shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
                direction = RandomDirection(random);
                if (shape == EmitterShape.Hemisphere && direction.Y < 0f) direction.Y = -direction.Y;
                point = direction * (shapeRadius * random.value);
                break;
            case EmitterShape.Box:
                point = new Vector3(random.Range(-0.5f, 0.5f) * boxSize.X, random.Range(-0.5f, 0.5f) * boxSize.Y, random.Range(-0.5f, 0.5f) * boxSize.Z);
                direction = Vector3.UnitY;
                break;
            default:
            {
                // A point on the unit disc, uniform over its area; the farther out, the wider it flies.
                float angle = random.Range(0f, MathF.Tau);
                float reach = MathF.Sqrt(random.value);
                var radial = new Vector3(MathF.Cos(angle) * reach, 0f, MathF.Sin(angle) * reach);
                point = radial * shapeRadius;
                float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89.9f) * MathUtil.Deg2Rad);
                direction = Vector3.Normalize(Vector3.UnitY + radial * spread);
                break;
            }
        }
    }

    static Vector3 RandomDirection(SceneRandom random)
    {
        float y = random.Range(-1f, 1f);
        float angle = random.Range(0f, MathF.Tau);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(MathF.Cos(angle) * ring, y, MathF.Sin(angle) * ring);
    }

    public void Validate(Action<string, string> report)
    {
        if (!(duration > 0f)) report(nameof(duration), "must be above 0");
        if (maxParticles < 0) report(nameof(maxParticles), "must be 0 or more");
        if (rateOverTime < 0f) report(nameof(rateOverTime), "must be 0 or more");
        if (startLifetime.X < 0f || startLifetime.Y < 0f) report(nameof(startLifetime), "must not be negative");
        if (startSize.X < 0f || startSize.Y < 0f) report(nameof(startSize), "must not be negative");
        if (shapeAngle < 0f || shapeAngle >= 90f) report(nameof(shapeAngle), "must be at least 0 and below 90 degrees");
        if (shapeRadius < 0f) report(nameof(shapeRadius), "must be 0 or more");
        if (bursts == null) return;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b == null) report($"bursts[{i}]", "is empty");
            else if (b.count < 0) report($"bursts[{i}].count", "must be 0 or more");
            else if (b.time < 0f) report($"bursts[{i}].time", "must be 0 or more");
        }
    }
}
