namespace Fletch.Engine.Level;

/// <summary>
/// How much a level file may hold, so that no file can use up the memory or the stack of the
/// loader: its size, how deeply its lists and maps nest, and how many values it holds once each
/// alias is counted as all that it repeats; and how many of its errors are reported. The shipped level is far within each (a 46 KB file,
/// nested 12 deep, of some 5,500 values); levels/FORMAT.md states them.
/// </summary>
public static class LevelLimits
{
    /// <summary>Bytes of a level file; a longer file, or a device that never ends, is refused after one byte more.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Lists and maps inside one another, the outermost one counting 1 (an object of the scene adds 2: its map and its children's list).</summary>
    public const int MaxDepth = 256;

    /// <summary>Scalars, lists and maps of the file, an alias counted as every value of the node it names.</summary>
    public const int MaxValues = 1_000_000;

    /// <summary>Errors reported for one file, the first in file order; one more line says how many were left out.</summary>
    public const int MaxErrors = 1_000;
}
