using Fletch.Desktop.Platform;

namespace Fletch.Desktop.Tests;

/// <summary>The check a screenshot passes before it takes its name: a PNG cut short anywhere is refused.</summary>
public sealed class PngCheckTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-png-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A real 2 × 1 PNG, as an encoder writes it.</summary>
    static readonly byte[] Whole = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAIAAAB7QOjdAAAADUlEQVR4nGP4zwAE/wEHAAH/4iOeWQAAAABJRU5ErkJggg==");

    [Theory]
    [InlineData("whole", -1, true)]
    [InlineData("empty", 0, false)]
    [InlineData("signature only", 8, false)]
    [InlineData("cut inside the data", 40, false)]
    [InlineData("cut inside the closing chunk", -3, false)]
    [InlineData("not a PNG", -2, false)]
    public void Only_a_whole_png_passes(string what, int keep, bool passes)
    {
        var bytes = keep switch
        {
            -1 => Whole,
            -2 => "just text, long enough to be a picture's size"u8.ToArray(),
            -3 => Whole[..^3],
            _ => Whole[..keep],
        };
        var path = Path.Combine(folder, "shot.png");
        File.WriteAllBytes(path, bytes);
        Assert.True(ScreenCapture.IsWholePng(path) == passes, what);
    }
}
