using System.Numerics;
using Raylib_cs;

namespace SlimeRunner.Desktop;

/// <summary>
/// The lit surface shader: one directional light with soft wrap-around falloff, a sky-to-ground ambient, a small
/// highlight and rim for round shapes, emission, and distance fog into the sky colour. Uniforms use Raylib's
/// default names where Raylib sets them itself (mvp, matModel, matNormal, colDiffuse, texture0).
/// Four builds of it: with or without a texture (most surfaces have none, and a software rasteriser pays for every
/// lookup), and drawn one mesh at a time or as instances, whose placement and colour come per instance.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>First of the four attribute locations that carry an instance's model matrix (one column each).</summary>
    public const int InstanceModelLocation = 10;

    /// <summary>The attribute location of an instance's colour.</summary>
    public const int InstanceColorLocation = 14;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 viewProjection;
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
        #ifdef INSTANCED
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            // The inverse transpose of the placement, up to its determinant: its cofactors.
            mat3 m = mat3(instanceModel);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragPosition = world.xyz;
            fragColor = vertexColor * instanceColor;
            fragNormal = normalize(cofactors * vertexNormal) * sign(dot(m[0], cofactors[0]));
            gl_Position = viewProjection * world;
        #else
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    // The highlight's power of 40 and the rim's cube are plain products: the same values as pow() at a fraction of
    // a software rasteriser's cost.
    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            float wrap = clamp(ndl * 0.7 + 0.3, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 toEye = viewPos - fragPosition;
            float d = length(toEye);
            vec3 v = toEye / max(d, 1e-6);
            vec3 h = normalize(l + v);
            float s = max(dot(n, h), 0.0);
            float s2 = s * s;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float s32 = s8 * s8;
            s32 *= s32;
            float spec = s32 * s8 * (ndl >= 0.0 ? 0.22 : 0.0);
            float r = 1.0 - max(dot(n, v), 0.0);
            float rim = r * r * r * 0.12;
            vec3 c = base.rgb * (ambient + lightColor * wrap) + lightColor * spec + vec3(rim) * ambientSky + emission.rgb;
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f * f), base.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _emission;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _viewProjection;
    private readonly int _colDiffuse;
    private readonly int _texture;

    public LitShader(bool instanced = false, bool textured = true)
    {
        Instanced = instanced;
        Textured = textured;
        var defines = (instanced ? "#define INSTANCED\n" : "") + (textured ? "#define TEXTURED\n" : "");
        Gpu.Thread.Check("LitShader: compiling the lit shader");
        Shader = Raylib.LoadShaderFromMemory("#version 330\n" + defines + VertexSource, "#version 330\n" + defines + FragmentSource);
        Valid = Raylib.IsShaderValid(Shader);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        _colDiffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
        _texture = Raylib.GetShaderLocation(Shader, "texture0");
    }

    public Shader Shader { get; }

    /// <summary>False when the GPU refused the shader; meshes then draw with Raylib's unlit default.</summary>
    public bool Valid { get; }

    /// <summary>Built for instanced draws: placement and colour per instance, the view-projection per frame.</summary>
    public bool Instanced { get; }

    /// <summary>Built to sample the material's texture (without, surfaces take their colour alone).</summary>
    public bool Textured { get; }

    /// <summary>Sets the per-frame values (directions and positions already in Raylib's space).</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        if (!Valid)
        {
            return;
        }

        Set(_lightDir, Vector3.Normalize(lightDirection));
        Set(_lightColor, lightColor);
        Set(_ambientSky, ambientSky);
        Set(_ambientGround, ambientGround);
        Set(_viewPos, viewPosition);
        Set(_fogColor, fogColor);
        var range = fogRange;
        Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
    }

    /// <summary>Sets the emission of the next draw.</summary>
    public void SetEmission(Vector4 emission) => Raylib.SetShaderValue(Shader, _emission, &emission, ShaderUniformDataType.Vec4);

    /// <summary>
    /// For instanced draws, with the shader enabled: the frame's view-projection (Raylib's layout), and white for the
    /// colour every instance's own is multiplied with.
    /// </summary>
    public void SetInstancedFrame(in Matrix4x4 viewProjection)
    {
        Rlgl.SetUniformMatrix(_viewProjection, viewProjection);
        var white = Vector4.One;
        Rlgl.SetUniform(_colDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
