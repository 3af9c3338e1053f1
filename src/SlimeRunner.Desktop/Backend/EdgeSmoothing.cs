using System.Numerics;
using Raylib_cs;

namespace SlimeRunner.Desktop;

/// <summary>
/// Smooths the 3D scene's stair-stepped edges after it is drawn and before the UI goes over it: the frame is copied
/// into a texture and drawn back through a filter that finds edges by their brightness and blends along them (fast
/// approximate anti-aliasing). It stands in for a multisampled window, whose colour and depth a software GL keeps
/// and tests four times over (bench/HISTORY.md has what that cost); the UI's pictures and text carry
/// their own soft edges and are drawn after, untouched.
/// </summary>
internal sealed unsafe class EdgeSmoothing : IDisposable
{
    /// <summary>Set (to anything) to draw frames unsmoothed: a checking aid for comparing frames, as with the fonts' variable.</summary>
    public const string OffVariable = "SLIMERUNNER_NO_EDGE_SMOOTHING";

    private const int Texture2D = 0x0DE1;

    // The filter, on one pixel: the brightness of its four diagonal neighbours (each a bilinear mean of a 2 × 2
    // block) gives the edge's direction; pixels whose neighbourhood spans little brightness are left as they are.
    // Along the edge, two taps close in and two farther out are averaged; the wider mean is kept unless it brings
    // in a brightness from outside the neighbourhood, the sign that it crossed another edge.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 centre = texture(texture0, uv).rgb;
            float m = luma(centre);
            float nw = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.0312, hi * 0.125))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }

            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float w = luma(wide);
            finalColor = vec4(w < lo || w > hi ? near : wide, 1.0);
        }
        """;

    private static readonly Lazy<nint> CopyTexSubImage = new(() => GlEntries.Find("glCopyTexSubImage2D"));

    private readonly Shader _shader;
    private readonly int _texel;
    private Texture2D _frame;

    public EdgeSmoothing()
    {
        Gpu.Thread.Check("EdgeSmoothing: compiling the edge filter");
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        Valid = Raylib.IsShaderValid(_shader) && CopyTexSubImage.Value != 0;
        Enabled = string.IsNullOrEmpty(Environment.GetEnvironmentVariable(OffVariable));
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>False when the filter could not be built or the frame cannot be copied: edges then stay as drawn.</summary>
    public bool Valid { get; }

    /// <summary>On unless <see cref="OffVariable"/> is set.</summary>
    public bool Enabled { get; set; }

    /// <summary>Filters what has been drawn so far in the window's frame; between the 3D scene and the UI.</summary>
    public void Apply()
    {
        if (!Valid || !Enabled)
        {
            return;
        }

        var width = Rlgl.GetFramebufferWidth();
        var height = Rlgl.GetFramebufferHeight();
        if (width <= 0 || height <= 0)
        {
            return;
        }

        if (_frame.Width != width || _frame.Height != height)
        {
            Resize(width, height);
        }

        // Everything batched so far must be in the frame before it is copied.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(_frame.Id);
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, void>)CopyTexSubImage.Value)(Texture2D, 0, 0, 0, 0, 0, width, height);
        Rlgl.DisableTexture();

        var texel = new Vector2(1f / width, 1f / height);
        Raylib.SetShaderValue(_shader, _texel, &texel, ShaderUniformDataType.Vec2);
        // Every pixel is written as it is or smoothed: nothing to blend with what lies under it.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        // The copy's first row is the frame's bottom one: drawn with its rows turned over.
        Raylib.DrawTexturePro(_frame, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void Resize(int width, int height)
    {
        Gpu.Thread.Check("EdgeSmoothing: the frame's copy");
        if (_frame.Id != 0)
        {
            Rlgl.UnloadTexture(_frame.Id);
        }

        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        _frame = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(_frame, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_frame, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        if (_frame.Id != 0)
        {
            Rlgl.UnloadTexture(_frame.Id);
        }

        if (Raylib.IsShaderValid(_shader))
        {
            Raylib.UnloadShader(_shader);
        }
    }
}
