/*
 * Compiles a fixed pair of GLSL sources and feeds their uniforms. The constructor looks up the
 * uniform locations once, and SetFrame and SetEmission write through them. Uniform values stay in
 * the program until they are overwritten, so a caller sets the frame values once before its draws
 * and the emission before each draw that needs a different one. BareLevelScene puts Shader into
 * its material, while the program itself is released by Dispose here.
 */
using System.Numerics;
using Raylib_cs;

namespace SlimeRunner.Bench.Draw;

/// <summary>
/// The lit shader as the game drew with it before the drawing work of December 2026 (word for word): every surface
/// sampled its texture and raised its highlight and rim with pow(). The old way's floor is drawn with it, so the
/// floor stays what the game used to cost.
/// </summary>
internal sealed unsafe class OldLitShader : IDisposable
{
    /// <summary>
    /// Raylib binds the attributes and the mvp, matModel and matNormal matrices by these default
    /// names, so renaming one would cut it off from its data. The normal is multiplied with w = 0,
    /// which leaves translation out of it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light wraps past the edge of a surface: ndl = 1 gives 1, ndl = 0 still gives 0.3, and it
    /// reaches 0 near ndl = -0.43. The step removes the highlight where the surface faces away from
    /// the light. Back faces turn their normal round, so both sides are lit. Only the rgb of the
    /// emission counts; alpha comes from texture, material and vertex colour.
    /// </summary>
    private const string FragmentSource = """
        #version 330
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
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            float wrap = clamp(ndl * 0.7 + 0.3, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), 40.0) * 0.22 * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            vec3 c = base.rgb * (ambient + lightColor * wrap) + lightColor * spec + vec3(rim) * ambientSky + emission.rgb;
            float d = length(viewPos - fragPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f * f), base.a);
        }
        """;

    /// <summary>
    /// Locations in the linked program. A name that is not found gives -1, and OpenGL ignores
    /// writes to that location.
    /// </summary>
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _emission;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;

    public OldLitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(Shader);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }

    /// <summary>False when the GPU refused the shader; meshes then draw with Raylib's unlit default.</summary>
    public bool Valid { get; }

    /// <summary>Sets the per-frame values (directions and positions already in Raylib's space).</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        // The fragment shader uses this vector in dot products without normalising it, so a length
        // of 2 would double ndl. A zero direction has no unit vector and would give NaN.
        Set(_lightDir, Vector3.Normalize(lightDirection));
        Set(_lightColor, lightColor);
        Set(_ambientSky, ambientSky);
        Set(_ambientGround, ambientGround);
        Set(_viewPos, viewPosition);
        Set(_fogColor, fogColor);
        // x is the distance where fog starts and y where it is full. With (60, 300), a surface at
        // distance 180 has f = 0.5, which is squared to 25 % fog.
        var range = fogRange;
        Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
    }

    /// <summary>Sets the emission of the next draw.</summary>
    public void SetEmission(Vector4 emission) => Raylib.SetShaderValue(Shader, _emission, &emission, ShaderUniformDataType.Vec4);

    /// <summary>
    /// The type has to match the data behind the pointer: Vec3 makes Raylib read three floats from
    /// it.
    /// </summary>
    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // Only a shader that passed the check in the constructor is unloaded.
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
