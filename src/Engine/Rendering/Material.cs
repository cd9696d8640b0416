using System.Numerics;
using Fletch.Engine.Assets;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A material: a shader kind, a main colour, a main texture with scale and offset, and named
/// floats ("_Flash", "_TransVal", "_Emission" …). Renderers share materials until one of them
/// writes to its own instance.
/// </summary>
public sealed class Material : Asset
{
    public ShaderKind shader = ShaderKind.Lit;
    public Color color = Color.white;
    public Texture mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset;
    public Dictionary<string, float> floats = new(StringComparer.Ordinal);

    /// <summary>The shared material this one was made from, or null for an original.</summary>
    public Material original { get; private set; }

    string instanceName;

    /// <summary>The name an instance made from this material gets: its own with " (Instance)".</summary>
    internal string InstanceName => instanceName ??= name + " (Instance)";

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => floats[property] = value;
    public bool HasProperty(string property) => floats.ContainsKey(property);

    /// <summary>A copy with its own colour and floats; the texture is shared.</summary>
    public Material Instance()
    {
        var m = new Material
        {
            name = InstanceName, shader = shader, color = color, mainTexture = mainTexture,
            mainTextureScale = mainTextureScale, mainTextureOffset = mainTextureOffset,
            floats = new Dictionary<string, float>(floats, StringComparer.Ordinal), original = original ?? this,
        };
        return m;
    }

    /// <summary>
    /// Makes this material what <see cref="Instance"/> of <paramref name="source"/> would be, in
    /// place: an instance made ahead of its use takes the values its source has at that use.
    /// </summary>
    internal void BecomeInstanceOf(Material source)
    {
        name = source.InstanceName;
        shader = source.shader;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        floats.Clear();
        foreach (var pair in source.floats) floats[pair.Key] = pair.Value;
        original = source.original ?? source;
    }
}
