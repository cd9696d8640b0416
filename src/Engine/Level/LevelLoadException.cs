namespace Fletch.Engine.Level;

/// <summary>A level file that cannot be played, with every problem found in it; the message has one line per error.</summary>
public sealed class LevelLoadException : Exception
{
    public IReadOnlyList<LevelError> errors { get; }

    public LevelLoadException(IReadOnlyList<LevelError> errors)
        : base(string.Join("\n", errors ?? Array.Empty<LevelError>()))
    {
        this.errors = errors ?? Array.Empty<LevelError>();
    }
}
