using Raylib_cs;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// Draws frames in the Raylib window: the 3D scene at the start of the draw stage, then (after the overlay pass) the
/// overlay pictures and the UI over them, and presents. Can save a finished frame to a PNG. Make it after the window is open.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly SceneDrawer _scene;
    private readonly UiDrawer _ui;
    private readonly EdgeSmoothing _smoothing;
    private string? _captureTo;

    public RaylibRenderer()
    {
        _scene = new SceneDrawer();
        _smoothing = new EdgeSmoothing();
        StartupTimes.Mark("shaders");
        _ui = new UiDrawer();
        StartupTimes.Mark("fonts");
    }

    /// <summary>Saves the next finished frame to <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path) => _captureTo = path;

    /// <summary>Why the last capture was not saved (one phrase, no full stop), or null when it was.</summary>
    public string? CaptureError { get; private set; }

    /// <summary>Draws the frame-rate counter at the top edge's middle, above the HUD (off by default).</summary>
    public bool ShowFps { get; set; }

    /// <summary>Draws the overlay pictures (on by default; off only to compare frames without them).</summary>
    public bool DrawOverlay { get; set; } = true;

    /// <summary>Draws collider, trigger and joint wireframes over the scene (off by default; F3 in the window).</summary>
    public bool PhysicsDebug { get; set; }

    /// <summary>False when the lit shader could not be built and meshes draw flat.</summary>
    public bool Lit => _scene.Lit;

    /// <summary>Leave out what the camera cannot see (on by default).</summary>
    public bool Culling
    {
        get => _scene.Culling;
        set => _scene.Culling = value;
    }

    /// <summary>Draw what never moves through merged meshes, repeated meshes instanced and small ones coarser (on by default).</summary>
    public bool Batching
    {
        get => _scene.Batching;
        set => _scene.Batching = value;
    }

    /// <summary>Mesh draw calls of the last frame's scene.</summary>
    public int DrawCalls => _scene.DrawCalls;

    /// <summary>Triangles drawn by the last frame's scene.</summary>
    public int Triangles => _scene.Triangles;

    /// <summary>What the last frame's scene drew.</summary>
    public DrawList LastDrawList => _scene.LastDrawList;

    public void DrawScene(EngineRuntime runtime)
    {
        Raylib.BeginDrawing();
        _scene.Draw(runtime.RenderWorld, runtime.ScreenSize);
        if (PhysicsDebug)
        {
            Raylib.BeginMode3D(_scene.Camera);
            Rlgl.DisableDepthTest(); // wireframes show through the meshes they sit in
            PhysicsDebugDraw.Draw(runtime);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Raylib.EndMode3D();
        }

        _smoothing.Apply();
    }

    public void FinishFrame(EngineRuntime runtime)
    {
        _ui.Draw(runtime.RenderWorld, runtime.Clock.FrameCount, DrawOverlay);
        if (ShowFps)
        {
            DrawFrameRate();
        }

        if (_captureTo is not null)
        {
            Capture(_captureTo);
            _captureTo = null;
        }

        Raylib.EndDrawing();
    }

    /// <summary>Frame-rate text size in pixels: small enough for the strip above the HUD's pills at the smallest scale.</summary>
    private const int FpsTextPixels = 14;

    private readonly byte[] _fpsText = new byte[16];
    private int _fpsShown = -1;
    private int _fpsWidth;

    /// <summary>
    /// "NN FPS" centred in the strip along the top edge, above the HUD's pills (they start 46 canvas units down, at
    /// least 16 pixels at the smallest scale), clear of the corners where buttons go. Formatted into a byte buffer
    /// only when the number changes.
    /// </summary>
    private unsafe void DrawFrameRate()
    {
        var fps = Raylib.GetFPS();
        if (fps != _fpsShown)
        {
            _fpsShown = fps;
            fps.TryFormat(_fpsText, out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
            " FPS\0"u8.CopyTo(_fpsText.AsSpan(digits));
            fixed (byte* text = _fpsText)
            {
                _fpsWidth = Raylib.MeasureText((sbyte*)text, FpsTextPixels);
            }
        }

        fixed (byte* text = _fpsText)
        {
            Raylib.DrawText((sbyte*)text, (Raylib.GetScreenWidth() - _fpsWidth) / 2, 1, FpsTextPixels, new Raylib_cs.Color(46, 42, 79, 255));
        }
    }

    private unsafe void Capture(string path)
    {
        // Draw calls are batched; flush them so the capture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var size = 0;
        byte* png;
        fixed (byte* kind = ".png\0"u8)
        {
            png = Raylib.ExportImageToMemory(image, (sbyte*)kind, &size);
        }

        Raylib.UnloadImage(image);
        if (png is null || size <= 0)
        {
            CaptureError = "the frame could not be encoded as a PNG";
            return;
        }

        // Encoded here and written by the program, so a write that fails is known (Raylib's export reports success).
        CaptureError = SavedFile.Write(path, new ReadOnlySpan<byte>(png, size));
        Raylib.MemFree(png);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _smoothing.Dispose();
        _scene.Dispose();
    }
}
