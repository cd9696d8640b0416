namespace Fletch.Engine.Animation;

/// <summary>At <paramref name="time"/> seconds into the clip, the animator calls the named operation on its object's components.</summary>
public sealed record ClipEvent(float time, string function);
