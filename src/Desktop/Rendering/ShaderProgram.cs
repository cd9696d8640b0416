using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>One compiled variant of the scene shader and the locations of its uniforms.</summary>
public sealed class ShaderProgram
{
    public Shader shader;
    public bool instanced;
    int tint, flash, gate, uvTransform, depthNudge, lightDir, lightColor, ambient, viewPos, fogColor, fogRange;
    readonly DrawStream draw;

    public ShaderProgram(DrawStream draw) => this.draw = draw;

    /// <summary>Compiles the variant; false (with raylib's warning in the log) when the driver refuses it.</summary>
    public bool Load(bool lit, bool textured, bool gate, bool instanced)
    {
        this.instanced = instanced;
        shader = Raylib.LoadShaderFromMemory(
            ShaderSource.Compose(ShaderSource.Vertex, lit, textured, gate, instanced),
            ShaderSource.Compose(ShaderSource.Fragment, lit, textured, gate, instanced));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return false;
        unsafe
        {
            // raylib's instanced draw feeds the per-instance matrices to the model-matrix location.
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        tint = Raylib.GetShaderLocation(shader, "tint");
        flash = Raylib.GetShaderLocation(shader, "flash");
        this.gate = Raylib.GetShaderLocation(shader, "gate");
        uvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        depthNudge = Raylib.GetShaderLocation(shader, "depthNudge");
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        return true;
    }

    public void Unload()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
        shader = default;
    }

    /// <summary>The values shared by every draw of a frame, already in raylib's frame.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 light, Vector3 ambientLight, Vector3 eye, Vector3 fog, Vector2 fogStartEnd)
    {
        Set(lightDir, new Vector4(lightDirection, 0f), ShaderUniformDataType.Vec3);
        Set(lightColor, new Vector4(light, 0f), ShaderUniformDataType.Vec3);
        Set(ambient, new Vector4(ambientLight, 0f), ShaderUniformDataType.Vec3);
        Set(viewPos, new Vector4(eye, 0f), ShaderUniformDataType.Vec3);
        Set(fogColor, new Vector4(fog, 0f), ShaderUniformDataType.Vec3);
        Set(fogRange, new Vector4(fogStartEnd, 0f, 0f), ShaderUniformDataType.Vec2);
    }

    /// <summary>The values of one material on one mesh; <paramref name="nudge"/> is the depth moved toward the camera (0 but for overlays).</summary>
    public void SetMaterial(Vector4 color, float flashAmount, Vector4 uv, Vector3 gateValues, float nudge = 0f)
    {
        Set(tint, color, ShaderUniformDataType.Vec4);
        Set(flash, new Vector4(flashAmount, 0f, 0f, 0f), ShaderUniformDataType.Float);
        Set(uvTransform, uv, ShaderUniformDataType.Vec4);
        Set(gate, new Vector4(gateValues, 0f), ShaderUniformDataType.Vec3);
        Set(depthNudge, new Vector4(nudge, 0f, 0f, 0f), ShaderUniformDataType.Float);
    }

    /// <summary>A uniform of one to four floats, the first of <paramref name="value"/>'s as <paramref name="type"/> says.</summary>
    void Set(int location, Vector4 value, ShaderUniformDataType type)
    {
        if (location < 0) return;
        draw.SetShaderValue(shader, location, value, type);
    }
}
