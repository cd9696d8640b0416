namespace Fletch.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the scene shaders. One source serves every shader kind; a few defines
/// pick its parts: LIT (directional + ambient light), TEXTURED (main texture with scale and
/// offset), GATE (the gate screen: "_TransVal" is the opened fraction, and only the lower
/// 1 − _TransVal of the mesh's own height is drawn, the rest discarded) and INSTANCED (the model
/// matrix comes per instance through the <c>instanceTransform</c> attribute instead of a uniform).
/// "depthNudge" moves a draw that lies on another of the same mesh (a ramp's pattern over its
/// base) a little toward the camera in depth, so it wins the depth test however the two were
/// transformed (one instanced, one not).
/// Every kind multiplies vertex colours by the material colour, mixes toward white by "_Flash"
/// and fades linearly into the fog colour between the fog's start and end distances. Instanced,
/// the colour's red, green and blue come per copy in the bottom row of its matrix (an affine
/// placement leaves it 0, 0, 0, 1, and the shader puts it back so), its alpha from "tint".
/// </summary>
public static class ShaderSource
{
    public const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform float depthNudge;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragHeight;
        #ifdef INSTANCED
        flat out vec3 instanceTint;
        #endif

        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            instanceTint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            mat3 normalMatrix = transpose(inverse(mat3(model)));
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            mat3 normalMatrix = mat3(matNormal);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragNormal = normalMatrix * vertexNormal;
            gl_Position.z -= depthNudge * gl_Position.w;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragHeight = vertexPosition.y;
        }
        """;

    public const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragHeight;
        #ifdef INSTANCED
        flat in vec3 instanceTint;
        #endif

        uniform sampler2D texture0;
        uniform vec4 tint;          // material colour
        uniform float flash;        // 0 … 1 toward white
        uniform vec3 gate;          // mesh's lowest y, highest y, opened fraction
        uniform vec3 lightDir;      // direction the light travels
        uniform vec3 lightColor;    // colour × intensity
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;      // start, end

        out vec4 finalColor;

        void main()
        {
        #ifdef INSTANCED
            vec4 base = fragColor * vec4(instanceTint, tint.a);
        #else
            vec4 base = fragColor * tint;
        #endif
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
        #ifdef GATE
            float h = (fragHeight - gate.x) / max(gate.y - gate.x, 1e-4);
            if (h > 1.0 - gate.z) discard;
        #endif
            vec3 rgb = base.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            rgb *= ambient + lightColor * diffuse;
        #endif
            rgb = mix(rgb, vec3(1.0), clamp(flash, 0.0, 1.0));
            float d = distance(fragPosition, viewPos);
            float fog = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, rgb, fog), base.a);
        }
        """;

    /// <summary>The full source for one variant: version line, defines, body.</summary>
    public static string Compose(string body, bool lit, bool textured, bool gate, bool instanced)
    {
        var sb = new System.Text.StringBuilder("#version 330\n");
        if (lit) sb.Append("#define LIT\n");
        if (textured) sb.Append("#define TEXTURED\n");
        if (gate) sb.Append("#define GATE\n");
        if (instanced) sb.Append("#define INSTANCED\n");
        return sb.Append(body).ToString();
    }
}
