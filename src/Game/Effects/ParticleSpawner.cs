using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Particles;
using Fletch.Toolkit;

namespace Fletch.Game.Effects;

/// <summary>
/// Plays short pooled particle effects at a world position on demand: a spawn reuses the copy
/// of that kind idle longest, or copies the kind's template, optionally scales its emission
/// rate and tints it; the copy starts itself and comes back when it has stopped.
/// </summary>
[OnePerScene]
public sealed class ParticleSpawner : Component, IValidated
{
    public static ParticleSpawner instance;
    [Instantiates] public ParticleContainerData[] parContainer = Array.Empty<ParticleContainerData>();

    // Made with the spawner, so that no spawn makes it.
    readonly Func<(ParticleSpawner spawner, ParticleContainerData data), ParticleEmitter> copyEffect = static s => s.spawner.CopyEffect(s.data);

    public void Validate(Action<string, string> report)
    {
        for (int i = 0; i < parContainer.Length; i++)
        {
            var fx = parContainer[i]?.parFX;
            if (fx != null && fx.GetComponent<ParticleEmitter>() == null)
                report($"{nameof(parContainer)}[{i}].{nameof(ParticleContainerData.parFX)}", "the effect template needs a ParticleEmitter on its root");
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        for (int i = 0; i < parContainer.Length; i++)
        {
            parContainer[i].SetParData();
            // The template carries the part that brings a copy back, so every copy comes with it
            // (as a copy given it when made would have it) and a spawn adds nothing.
            var fx = parContainer[i].parFX;
            if (fx != null && fx.GetComponent<AutoDestructParticle>() == null) fx.AddComponent<AutoDestructParticle>();
        }
    }

    /// <summary>Plays an effect keeping the copy's emission rate and colour.</summary>
    public void SpawnFX(ParticleTypes parType, Vector3 pos) => SpawnParticle(parType, pos, float.PositiveInfinity, new Color(1f, 1f, 1f, 0f));

    /// <summary>Plays an effect with the template's emission rate scaled by <paramref name="parCount"/>.</summary>
    public void SpawnFX(ParticleTypes parType, Vector3 pos, int parCount) => SpawnParticle(parType, pos, parCount, new Color(1f, 1f, 1f, 0f));

    /// <summary>Plays an effect tinted with <paramref name="col"/> (an alpha of exactly 0 keeps the copy's colour).</summary>
    public void SpawnFX(ParticleTypes parType, Vector3 pos, Color col) => SpawnParticle(parType, pos, float.PositiveInfinity, col);

    /// <summary>Copies made so far for a kind, by the record that serves it; for run summaries.</summary>
    internal int CopiesMade(ParticleTypes parType) => Find(parType)?.copiesMade ?? 0;

    ParticleContainerData Find(ParticleTypes parType)
    {
        for (int i = 0; i < parContainer.Length; i++)
            if (parContainer[i].parType == parType) return parContainer[i];
        return null;
    }

    void SpawnParticle(ParticleTypes parType, Vector3 pos, float parCount, Color col)
    {
        var data = Find(parType);
        if (data == null)
        {
            Log.Error("Particle not initialized in inspector");
            return;
        }

        var par = Pool.Take(data.collectionFX, (spawner: this, data), copyEffect, ref data.copiesMade);
        var auto = par.GetComponent<AutoDestructParticle>();

        par.node.Position = pos;
        auto.myContainer = data;
        auto.playPar = true;
        // Scaled from the template, never from the copy's last value, so reuse does not compound.
        if (!float.IsPositiveInfinity(parCount))
            par.rateOverTimeMultiplier = data.parFX.GetComponent<ParticleEmitter>().rateOverTimeMultiplier * parCount;
        if (col.a != 0f) par.startColor = col;
        par.sceneObject.SetActive(true);
    }

    /// <summary>A new, switched-off copy of the kind's template under its parent, with the part that brings it back when it stops.</summary>
    ParticleEmitter CopyEffect(ParticleContainerData data)
    {
        var copy = scene.Instantiate(data.parFX, data.particleParent);
        copy.SetActive(false);
        if (copy.GetComponent<AutoDestructParticle>() == null) copy.AddComponent<AutoDestructParticle>();
        return copy.GetComponent<ParticleEmitter>();
    }
}
