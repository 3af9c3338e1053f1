using System.Numerics;
using Raylib_cs;

namespace SlimeRunner.Desktop;

/// <summary>
/// The unlit shader lines and particles are drawn with: texture times vertex colour, fading into the sky colour
/// with the same distance fog as <see cref="LitShader"/>, so nothing drawn past the fog's end shows. Their vertices
/// are world points (Raylib's space), drawn through Raylib's batch, which sets mvp, colDiffuse and texture0 itself.
/// </summary>
internal sealed unsafe class FogShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float d = length(viewPos - fragPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(base.rgb, fogColor, f * f), base.a);
        }
        """;

    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;

    public FogShader()
    {
        Gpu.Thread.Check("FogShader: compiling the fog shader");
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(Shader);
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }

    /// <summary>False when the GPU refused the shader; lines and particles then draw unfogged.</summary>
    public bool Valid { get; }

    /// <summary>Sets the per-frame values (the eye in Raylib's space).</summary>
    public void SetFrame(Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _viewPos, &viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, &fogRange, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
