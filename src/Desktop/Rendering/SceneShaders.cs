/*
 * Builds two shader programs per shader kind, one for single draws and one for instanced draws,
 * and keeps them in parallel arrays indexed by the kind's number. Load must succeed before
 * SetFrame has any effect; For then picks the program for a draw, and Unload releases them all.
 */
using Fletch.Engine.Rendering;

namespace Fletch.Desktop.Rendering;

/// <summary>The scene shader's variants for every shader kind, drawn one by one or instanced.</summary>
public sealed class SceneShaders
{
    const int KindCount = 5;
    readonly ShaderProgram[] single = new ShaderProgram[KindCount];
    readonly ShaderProgram[] instanced = new ShaderProgram[KindCount];
    readonly DrawStream draw;
    bool loaded;

    public SceneShaders(DrawStream draw) => this.draw = draw;

    /// <summary>Compiles every variant; the name of the first one that fails, or null.</summary>
    public string Load()
    {
        for (int k = 0; k < KindCount; k++)
        {
            var kind = (ShaderKind)k;
            // Scrolling textures and gate screens are lit too, so ScrollingTexture compiles with
            // LIT and TEXTURED, GateScreen with LIT and GATE.
            bool lit = kind is ShaderKind.Lit or ShaderKind.ScrollingTexture or ShaderKind.GateScreen;
            bool textured = kind == ShaderKind.ScrollingTexture;
            bool gate = kind == ShaderKind.GateScreen;
            single[k] = new ShaderProgram(draw);
            instanced[k] = new ShaderProgram(draw);
            // An early return leaves loaded false and later slots null, which Unload tolerates.
            if (!single[k].Load(lit, textured, gate, instanced: false)) return kind.ToString();
            if (!instanced[k].Load(lit, textured, gate, instanced: true)) return kind + " (instanced)";
        }
        loaded = true;
        return null;
    }

    public ShaderProgram For(ShaderKind kind, bool instancedDraw)
    {
        int k = (int)kind;
        // The unsigned cast catches negatives as well: -1 becomes 4294967295, so it falls back to
        // kind 0 just as 5 does.
        if ((uint)k >= KindCount) k = 0;
        return instancedDraw ? instanced[k] : single[k];
    }

    public void SetFrame(System.Numerics.Vector3 lightDirection, System.Numerics.Vector3 light, System.Numerics.Vector3 ambient,
        System.Numerics.Vector3 eye, System.Numerics.Vector3 fog, System.Numerics.Vector2 fogRange)
    {
        if (!loaded) return;
        // Uniform values belong to one program, so each variant needs its own copy every frame.
        for (int k = 0; k < KindCount; k++)
        {
            single[k].SetFrame(lightDirection, light, ambient, eye, fog, fogRange);
            instanced[k].SetFrame(lightDirection, light, ambient, eye, fog, fogRange);
        }
    }

    public void Unload()
    {
        for (int k = KindCount - 1; k >= 0; k--)
        {
            instanced[k]?.Unload();
            single[k]?.Unload();
        }
        loaded = false;
    }
}
