using Fletch.Desktop.Platform;

namespace Fletch.Desktop.Tests;

/// <summary>A screenshot never replaces a picture already in the captures folder: a taken name gets " (2)", " (3)" ….</summary>
public sealed class CaptureNameTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-names-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string[], string, string> Cases => new()
    {
        { [], "540X960 120.png", "540X960 120.png" },
        { ["540X960 120.png"], "540X960 120.png", "540X960 120 (2).png" },
        { ["540X960 120.png", "540X960 120 (2).png"], "540X960 120.png", "540X960 120 (3).png" },
        { ["540X960 120 (2).png"], "540X960 120.png", "540X960 120.png" }, // a gap is no reason to skip the plain name
        { ["540X960 12.png"], "540X960 120.png", "540X960 120.png" },       // another name is no clash
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_taken_name_gets_the_first_free_number(string[] existing, string fileName, string expected)
    {
        foreach (var name in existing) File.WriteAllText(Path.Combine(folder, name), "earlier picture");

        Assert.Equal(Path.Combine(folder, expected), WindowScreenCapture.FreePath(folder, fileName));
        // Nothing is written or moved by asking.
        Assert.Equal(existing.Length, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void A_folder_of_that_name_counts_as_taken()
    {
        Directory.CreateDirectory(Path.Combine(folder, "1080X1920 5.png"));
        Assert.Equal(Path.Combine(folder, "1080X1920 5 (2).png"), WindowScreenCapture.FreePath(folder, "1080X1920 5.png"));
    }
}
