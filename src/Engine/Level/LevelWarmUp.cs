using YamlDotNet.RepresentationModel;

namespace Fletch.Engine.Level;

/// <summary>
/// Readies the level parser on a thread-pool thread while the program starts: the parser's
/// first use in a process costs more than the parse itself (its code paths compiled and its
/// checks built, among them two compiled regular expressions), and started at once it is done,
/// or nearly, by the time the command line is read and the level file opened.
/// </summary>
public static class LevelWarmUp
{
    // An anchor, an alias, a tag, flow and block collections, numbers and quoted text: what a level file has.
    const string Sample = "a: &x !t b\nc: *x\nd: [1, 2.5, -3]\ne: { f: \"g\", h: 'i' }\nj:\n  - k: true\n";

    public static void Start() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Parse(), null);

    static void Parse()
    {
        try { new YamlStream().Load(new StringReader(Sample)); }
        catch (Exception) { } // a warm-up only: the real parse reports its own errors
    }
}
