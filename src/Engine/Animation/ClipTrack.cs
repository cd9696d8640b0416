namespace Fletch.Engine.Animation;

/// <summary>One animated value: a node found by its path below the animator's object, and a curve over clip time.</summary>
public sealed record ClipTrack(string path, ClipProperty property, AnimationCurve curve);
