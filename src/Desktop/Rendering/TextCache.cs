namespace Fletch.Desktop.Rendering;

/// <summary>The encoded text of each label (UI text or world label), kept by the label object.</summary>
public sealed class TextCache
{
    const int PruneInterval = 600;

    readonly Dictionary<object, Utf8Text> texts = new(ReferenceEqualityComparer.Instance);
    readonly List<object> stale = new();
    int frame;

    public int Count => texts.Count;

    public Utf8Text Get(object label, string text)
    {
        if (!texts.TryGetValue(label, out var cached))
        {
            cached = new Utf8Text();
            texts[label] = cached;
        }
        cached.Set(text);
        cached.lastUsedFrame = frame;
        return cached;
    }

    /// <summary>Counts frames and now and then drops the texts of labels that stopped drawing.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % PruneInterval != 0) return;
        foreach (var pair in texts)
            if (frame - pair.Value.lastUsedFrame > PruneInterval) stale.Add(pair.Key);
        for (int i = 0; i < stale.Count; i++) texts.Remove(stale[i]);
        stale.Clear();
    }

    public void Clear()
    {
        texts.Clear();
        stale.Clear();
    }
}
