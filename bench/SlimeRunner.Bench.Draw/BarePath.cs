/*
 * Draws the bench scene with as little work per frame as it can, as a measure for the engine's own
 * path. The constructor reads the BenchScene once, uploads its meshes, sprite and font, and stores
 * matrices, colours and rectangles in arrays; Frame then only walks those arrays. Later changes to
 * the scene are therefore not seen. The window must be open before construction, because the
 * uploads need its graphics context. World data is mirrored in z on the way in, and matrices,
 * camera, light and triangle order must all agree on that.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using SlimeRunner.Desktop;
using SlimeRunner.Engine;
using RlColor = Raylib_cs.Color;

namespace SlimeRunner.Bench.Draw;

/// <summary>
/// The same picture made with Raylib calls alone: the same uploaded meshes, shader, matrices, colours, sprites and
/// texts, prepared once, with no scene walk, no engine lists and no per-frame conversions.
/// </summary>
internal sealed unsafe class BarePath : IDisposable
{
    private readonly LitShader _shader = new(instanced: false, textured: false);
    // Smoothed as the engine's frames are, so the two paths differ only in how they draw.
    private readonly EdgeSmoothing _smoothing = new();
    private readonly Raylib_cs.Material _material;
    /// <summary>
    /// Meshes, models and colours run in parallel: index i is the same renderer in all three.
    /// </summary>
    private readonly Raylib_cs.Mesh[] _meshes;
    private readonly Matrix4x4[] _models;
    private readonly RlColor[] _colours;
    private readonly Rectangle[] _imageRects;
    private readonly Rectangle[] _imageSources;
    private readonly Texture2D _sprite;
    private readonly byte[][] _texts;
    private readonly Vector2[] _textPositions;
    private readonly Font _font;
    private readonly Camera3D _camera;
    private readonly Vector3 _lightDir;
    private readonly Vector3 _viewPos;

    public BarePath(BenchScene scene)
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        var count = scene.Renderers.Count;
        _meshes = new Raylib_cs.Mesh[count];
        _models = new Matrix4x4[count];
        _colours = new RlColor[count];
        // Applied after LocalToWorld, so it negates world z: a point at (1, 2, 3) lands at (1, 2,
        // −3). Flip does the same for the camera and the light.
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        for (var i = 0; i < count; i++)
        {
            var r = scene.Renderers[i];
            _meshes[i] = Upload(r.Mesh!);
            // System.Numerics keeps the translation in the last row, Raylib expects it in the last
            // column, hence the transpose.
            _models[i] = Matrix4x4.Transpose(r.Node.LocalToWorld * mirror);
            var c = r.Material.Color;
            // Channels are cut, not rounded (0.5 becomes 127), and alpha is fixed at 255, so each
            // mesh is drawn opaque.
            _colours[i] = new RlColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
        }

        var cam = scene.Camera.Node;
        _viewPos = Flip(cam.Position);
        // Raylib wants a point to look at, not a direction, so the forward vector is added to the
        // position before the flip.
        _camera = new Camera3D(_viewPos, Flip(cam.Position + cam.Forward), Flip(cam.Up), scene.Camera.FieldOfView, CameraProjection.Perspective);
        _lightDir = Flip(scene.Light.Direction);

        // The first image's texture serves for all images, so the scene needs at least one image
        // with a sprite.
        var spriteTexture = scene.Images[0].sprite!.Texture;
        // The pixels need pinning only for this call, which copies them to the graphics card.
        fixed (byte* p = spriteTexture.Pixels)
        {
            _sprite = Raylib.LoadTextureFromImage(new Image { Data = p, Width = spriteTexture.Width, Height = spriteTexture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        Raylib.SetTextureFilter(_sprite, TextureFilter.Bilinear);
        _imageRects = new Rectangle[scene.Images.Count];
        _imageSources = new Rectangle[scene.Images.Count];
        for (var i = 0; i < scene.Images.Count; i++)
        {
            var img = scene.Images[i];
            var r = UiLayout.ScreenRectOf(img.Node);
            // The fill cuts the target and the source by the same factor: at 0.25 a 200 wide image
            // is drawn 50 wide from the left quarter of the sprite, cropped and not squeezed.
            _imageRects[i] = new Rectangle(r.X, r.Y, r.Width * img.fill_amount, r.Height);
            _imageSources[i] = new Rectangle(0, 0, spriteTexture.Width * img.fill_amount, spriteTexture.Height);
        }

        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");
        // Code points 32 to 255; only these get glyphs in the font.
        var codepoints = Enumerable.Range(32, 224).ToArray();
        _font = Raylib.LoadFontEx(path, 72, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _texts = new byte[scene.Texts.Count][];
        _textPositions = new Vector2[scene.Texts.Count];
        for (var i = 0; i < scene.Texts.Count; i++)
        {
            // DrawTextEx reads a C string, so the bytes need the closing zero.
            _texts[i] = [.. Encoding.UTF8.GetBytes(scene.Texts[i].text), 0];
            var r = UiLayout.ScreenRectOf(scene.Texts[i].Node);
            _textPositions[i] = new Vector2(r.X + r.Width * 0.3f, r.Y);
        }
    }

    /// <summary>
    /// Order matters: the smoothing runs on the finished 3D picture, and the images and texts go on
    /// top afterwards, untouched by it.
    /// </summary>
    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(135, 196, 255, 255));
        // The fog colour is the clear colour as fractions (135 / 255 ≈ 0.53, 196 / 255 ≈ 0.77), so
        // distant meshes fade into the background. A change to one needs the other.
        _shader.SetFrame(_lightDir, new Vector3(0.7f), new Vector3(0.34f), new Vector3(0.19f), _viewPos, new Vector3(0.53f, 0.77f, 1f), new Vector2(60f, 300f));
        Rlgl.SetClipPlanes(0.3, 1000.0);
        Raylib.BeginMode3D(_camera);
        for (var i = 0; i < _meshes.Length; i++)
        {
            // Maps is a pointer, so this writes through the readonly material; the colour holds
            // until the next mesh sets its own.
            _material.Maps[0].Color = _colours[i];
            _shader.SetEmission(Vector4.Zero);
            Raylib.DrawMesh(_meshes[i], _material, _models[i]);
        }

        Raylib.EndMode3D();
        _smoothing.Apply();
        for (var i = 0; i < _imageRects.Length; i++)
        {
            Raylib.DrawTexturePro(_sprite, _imageSources[i], _imageRects[i], Vector2.Zero, 0f, new RlColor(255, 210, 63, 255));
        }

        for (var i = 0; i < _texts.Length; i++)
        {
            fixed (byte* t = _texts[i])
            {
                Raylib.DrawTextEx(_font, (sbyte*)t, _textPositions[i], 29f, 0.6f, RlColor.White);
            }
        }

        Raylib.EndDrawing();
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Sizes are in bytes: 12 for three floats, 8 for two, 2 for an index. Indices are 16 bits
    /// wide, so a mesh must keep them at 65535 or below. Normals and UVs must be as many as the
    /// vertices.
    /// </summary>
    private static Raylib_cs.Mesh Upload(SlimeRunner.Engine.Mesh mesh)
    {
        // Its own upload of the same data, so neither path shares the other's buffers.
        var m = new Raylib_cs.Mesh
        {
            VertexCount = mesh.VertexCount,
            TriangleCount = mesh.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 12)),
            TexCoords = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 8)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * 2)),
        };
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            m.Vertices[i * 3] = mesh.Vertices[i].X;
            m.Vertices[i * 3 + 1] = mesh.Vertices[i].Y;
            m.Vertices[i * 3 + 2] = mesh.Vertices[i].Z;
            m.Normals[i * 3] = mesh.Normals[i].X;
            m.Normals[i * 3 + 1] = mesh.Normals[i].Y;
            m.Normals[i * 3 + 2] = mesh.Normals[i].Z;
            m.TexCoords[i * 2] = mesh.UVs[i].X;
            m.TexCoords[i * 2 + 1] = mesh.UVs[i].Y;
        }

        // Swaps the last two corners, (0, 1, 2) to (0, 2, 1). The z mirror in the model matrix
        // reverses the winding, and without the swap back-face culling would drop the front faces.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            m.Indices[t] = (ushort)mesh.Indices[t];
            m.Indices[t + 1] = (ushort)mesh.Indices[t + 2];
            m.Indices[t + 2] = (ushort)mesh.Indices[t + 1];
        }

        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Call it while the window is still open, since it releases objects of its graphics context.
    /// </summary>
    public void Dispose()
    {
        _shader.Dispose();
        _smoothing.Dispose();
        Raylib.UnloadTexture(_sprite);
        Raylib.UnloadFont(_font);
    }
}
