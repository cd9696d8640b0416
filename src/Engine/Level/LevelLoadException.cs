namespace Fletch.Engine.Level;

/// <summary>A level file that cannot be played, with every problem found in it; the message has one line per error.</summary>
public sealed class LevelLoadException : Exception
{
    public IReadOnlyList<LevelError> errors { get; }

    /// <summary>
    /// How many errors the file has: those in <see cref="errors"/>, and the ones left out past the
    /// first <see cref="LevelLimits.MaxErrors"/> (the closing line of the list that says so is not one).
    /// </summary>
    public long ErrorCount { get; }

    public LevelLoadException(IReadOnlyList<LevelError> errors)
        : this(errors, errors?.Count ?? 0)
    {
    }

    public LevelLoadException(IReadOnlyList<LevelError> errors, long errorCount)
        : base(string.Join("\n", errors ?? Array.Empty<LevelError>()))
    {
        this.errors = errors ?? Array.Empty<LevelError>();
        ErrorCount = errorCount;
    }
}
