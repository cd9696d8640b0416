using Fletch.Engine.Assets;

namespace Fletch.Engine.Animation;

/// <summary>An animation set: its parameters with their start values and its states in priority order.</summary>
public sealed class AnimatorController : Asset
{
    public Dictionary<string, bool> bools = new();
    public Dictionary<string, float> floats = new();
    public List<AnimatorState> states = new();
}
