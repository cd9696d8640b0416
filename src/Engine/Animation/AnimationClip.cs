using Fletch.Engine.Assets;

namespace Fletch.Engine.Animation;

/// <summary>A clip: its length, whether it loops, the tracks it drives and the events it raises.</summary>
public sealed class AnimationClip : Asset
{
    public float length = 1f;
    public bool loop = true;
    public List<ClipTrack> tracks = new();
    public List<ClipEvent> events = new();
}
