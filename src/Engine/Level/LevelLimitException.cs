using YamlDotNet.Core;

namespace Fletch.Engine.Level;

/// <summary>A level file past one of its <see cref="LevelLimits"/>, at the place where it passes it.</summary>
internal sealed class LevelLimitException : Exception
{
    public Mark at { get; }

    public LevelLimitException(Mark at, string message) : base(message) => this.at = at;
}
