namespace SlimeRunner.Engine;

/// <summary>
/// What there is to draw in one runtime: the enabled cameras, lights, renderers, lines, particle effects and
/// canvases (each joins in its enable notice and leaves in its disable notice, in that order), and the pictures the
/// overlay pass recorded this frame. The backend reads it in the draw stage; headless, nothing reads it.
/// </summary>
public sealed partial class RenderWorld
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<LineRenderer> _lines = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<OverlayCommand> _overlay = [];
    private long _overlayFrame = -1;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Mesh and skinned mesh renderers, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<LineRenderer> Lines => _lines;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    /// <summary>Canvases in the order they were enabled; draw them by <see cref="Canvas.SortOrder"/>.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Pictures recorded by this frame's overlay pass, in call order.</summary>
    public IReadOnlyList<OverlayCommand> OverlayCommands => _overlay;

    /// <summary>See <see cref="Camera.Main"/>.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.Node.Tag == "MainCamera")
                {
                    return c;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light the scene is lit by: the first enabled one, or null.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(Camera c) => AddOnce(_cameras, c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l) => AddOnce(_lights, l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(Renderer r)
    {
        AddOnce(_renderers, r);
        _statics.Add(r);
    }

    internal void Remove(Renderer r)
    {
        _renderers.Remove(r);
        _statics.Remove(r);
    }

    /// <summary>A renderer's <see cref="Renderer.IsStatic"/> changed: it joins or leaves the merge if it is drawn.</summary>
    internal void StaticChanged(Renderer r)
    {
        if (!_renderers.Contains(r))
        {
            return;
        }

        if (r.IsStatic)
        {
            _statics.Add(r);
        }
        else
        {
            _statics.Remove(r);
        }
    }

    internal void Add(LineRenderer l) => AddOnce(_lines, l);

    internal void Remove(LineRenderer l) => _lines.Remove(l);

    internal void Add(ParticleEffect p) => AddOnce(_particles, p);

    internal void Remove(ParticleEffect p) => _particles.Remove(p);

    internal void Add(Canvas c) => AddOnce(_canvases, c);

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Records an overlay picture for frame <paramref name="frame"/>; the first record of a new frame drops the old ones.</summary>
    internal void AddOverlay(long frame, in OverlayCommand command)
    {
        if (frame != _overlayFrame)
        {
            _overlay.Clear();
            _overlayFrame = frame;
        }

        _overlay.Add(command);
    }

    /// <summary>Overlay pictures of frame <paramref name="frame"/> (none if nothing was recorded in it).</summary>
    public IReadOnlyList<OverlayCommand> OverlayFor(long frame)
    {
        if (frame != _overlayFrame)
        {
            _overlay.Clear();
            _overlayFrame = frame;
        }

        return _overlay;
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}

/// <summary>One overlay picture: a texture stretched into a screen rectangle (pixels, y down from the top), tinted.</summary>
public readonly record struct OverlayCommand(Rect ScreenRect, Texture Texture, Color Tint);
