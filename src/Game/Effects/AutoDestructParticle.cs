using Fletch.Engine;
using Fletch.Engine.Particles;

namespace Fletch.Game.Effects;

/// <summary>
/// On every pooled effect copy: starts the copy's emitter on the first frame after a spawn, and
/// once it has stopped hands the copy back to its kind's pool and switches it off.
/// </summary>
public sealed class AutoDestructParticle : Component
{
    public bool playPar;
    public ParticleContainerData myContainer;
    ParticleEmitter parSystem;

    protected override void OnStart() => parSystem = GetComponent<ParticleEmitter>();

    protected override void OnUpdate()
    {
        if (playPar && !parSystem.isPlaying)
        {
            playPar = false;
            parSystem.Play();
            return;
        }
        if (!parSystem.isPlaying) DeActivate();
    }

    void DeActivate()
    {
        myContainer.collectionFX.Add(parSystem);
        sceneObject.SetActive(false);
    }
}
