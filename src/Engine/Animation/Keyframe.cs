namespace Fletch.Engine.Animation;

/// <summary>A key of a curve: its time, its value and the slopes coming in and going out.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
