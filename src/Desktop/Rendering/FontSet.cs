using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The bundled font baked at a few pixel sizes with bilinear filtering; text is drawn from the
/// smallest bake at least as large as it, so it is scaled down (crisp) rather than up (blurry).
/// Falls back to raylib's built-in font when the file cannot be read.
/// </summary>
public sealed class FontSet
{
    readonly int[] bakedSizes = { 32, 64, 128 };

    /// <summary>Characters baked besides printable ASCII.</summary>
    const string Extra = "×•…€£¥°±–—‘’“”★✓→←↑↓−";

    readonly Font[] fonts = new Font[3];
    bool ownsFonts;

    /// <summary>True when the bundled font could not be loaded and raylib's own is used.</summary>
    public bool usingFallback { get; private set; }

    public unsafe void Load(string path)
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var ch in Extra) codepoints.Add(ch);
        var cp = codepoints.ToArray();

        if (!File.Exists(path)) { UseFallback(); return; }
        for (int i = 0; i < bakedSizes.Length; i++)
        {
            fonts[i] = Raylib.LoadFontEx(path, bakedSizes[i], cp, cp.Length);
            if (fonts[i].Texture.Id == 0 || fonts[i].GlyphCount == 0 || fonts[i].Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                for (int k = i; k >= 0; k--) if (fonts[k].Texture.Id != 0 && fonts[k].Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(fonts[k]);
                UseFallback();
                return;
            }
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        ownsFonts = true;
    }

    void UseFallback()
    {
        var def = Raylib.GetFontDefault();
        for (int i = 0; i < fonts.Length; i++) fonts[i] = def;
        usingFallback = true;
        ownsFonts = false;
    }

    /// <summary>The bake to draw text of this pixel size from.</summary>
    public Font Pick(float pixelSize)
    {
        for (int i = 0; i < bakedSizes.Length; i++)
            if (bakedSizes[i] >= pixelSize) return fonts[i];
        return fonts[^1];
    }

    /// <summary>Extra pixels between characters: the built-in font needs them, a TrueType font does not.</summary>
    public float Spacing(float pixelSize) => usingFallback ? pixelSize / 10f : 0f;

    public void Unload()
    {
        if (ownsFonts)
            for (int i = fonts.Length - 1; i >= 0; i--) Raylib.UnloadFont(fonts[i]);
        Array.Clear(fonts);
        ownsFonts = false;
    }
}
