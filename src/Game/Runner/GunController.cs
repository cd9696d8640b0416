using Fletch.Engine;
using Fletch.Engine.Animation;

namespace Fletch.Game.Runner;

/// <summary>The runner's gun: switches its shooting animation and answers the animation's events.</summary>
public sealed class GunController : Component
{
    internal Animator gunAnim;

    protected override void OnCreate() => gunAnim = GetComponent<Animator>();

    public void Shoot(bool shoot) => gunAnim.SetBool(AnimatorParameter.IsShoot, shoot);

    /// <summary>Animation event: the loaded dart model shows on the gun again.</summary>
    public void ReadyToShoot() => PlayerMovement.instance.curDart?.sceneObject.SetActive(true);

    /// <summary>
    /// Animation event: a dart leaves the gun and the model on the gun hides until the next one is
    /// ready. The dart starts its flight as of the moment the clip passed the event.
    /// </summary>
    public void ReleaseBullet()
    {
        PlayerMovement.instance.ReleaseBullet(gunAnim.eventLateBy);
        PlayerMovement.instance.curDart?.sceneObject.SetActive(false);
    }
}
