/*
 * Finds assets by exact runtime type and name through a dictionary, and by base type through a
 * list in the order added.
 */
namespace Fletch.Engine.Assets;

/// <summary>The level's assets by kind and name.</summary>
public sealed class AssetLibrary
{
    readonly Dictionary<(Type, string), Asset> byName = new();
    readonly List<Asset> all = new();

    public void Add(Asset asset)
    {
        // A repeated type and name replaces the earlier entry here, while the list keeps both.
        byName[(asset.GetType(), asset.name)] = asset;
        all.Add(asset);
    }

    public T Get<T>(string name) where T : Asset => (T)Get(typeof(T), name);

    public Asset Get(Type type, string name)
    {
        if (byName.TryGetValue((type, name), out var a)) return a;
        // A base type misses the dictionary, so the first match added wins.
        foreach (var x in all) if (type.IsInstanceOfType(x) && x.name == name) return x;
        return null;
    }

    public IReadOnlyList<Asset> All => all;

    public IEnumerable<T> OfType<T>() where T : Asset
    {
        foreach (var a in all) if (a is T t) yield return t;
    }
}
