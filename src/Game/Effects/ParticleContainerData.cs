using Fletch.Engine;
using Fletch.Engine.Particles;

namespace Fletch.Game.Effects;

/// <summary>
/// One effect kind's pool: the template its copies are made from, the node they live under and
/// the idle copies, front first. Filled in with the level data and owned by the spawner.
/// </summary>
public sealed class ParticleContainerData
{
    public ParticleTypes parType;
    [Required] public SceneObject parFX;
    [Required] public Node mainContainer;
    public Node particleParent;
    public List<ParticleEmitter> collectionFX;

    /// <summary>Copies made from the template; for run summaries.</summary>
    internal int copiesMade;

    /// <summary>Makes this kind's parent node under the main container, named after the kind, and an empty pool.</summary>
    public void SetParData()
    {
        var parent = mainContainer.sceneObject.scene.CreateObject(parType.ToString());
        particleParent = parent.node;
        particleParent.SetParent(mainContainer, keepWorld: true);
        collectionFX = new List<ParticleEmitter>();
    }
}
