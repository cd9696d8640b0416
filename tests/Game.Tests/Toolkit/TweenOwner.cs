using Fletch.Engine;

namespace Fletch.Game.Tests.Toolkit;

/// <summary>A component with no behaviour of its own: it owns the tweens under test, as a game component would.</summary>
internal sealed class TweenOwner : Component
{
}
