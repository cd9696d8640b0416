namespace Fletch.Engine.Animation;

/// <summary>
/// A state of an animator controller: the clip it plays, a playback speed optionally scaled by
/// a float parameter, and the bool parameter (with the value it must have) that selects it.
/// A state without a condition is the fallback.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip clip;
    public float speed = 1f;
    public string speedParameter;
    public string whenParameter;
    public bool whenValue = true;
}
