namespace SlimeRunner.Engine;

/// <summary>
/// The rendered sounds of a <see cref="SoundCatalog"/>. Rendering runs once, on the thread pool, effects first and
/// then the music loops (unless music is off); each buffer becomes visible to the mixer as soon as it is done. Given
/// a function that makes the catalog, even the designs are made there, so start-up pays for none of it.
/// </summary>
public sealed class SoundBank
{
    private readonly Func<SoundCatalog> _design;
    private readonly Action<string>? _failed;
    private readonly float[]?[]?[] _effects = new float[]?[]?[SoundCue.MaxId + 1];
    private readonly float[]?[] _music = new float[]?[SoundCue.MaxId + 1];
    private readonly Lock _gate = new();
    private SoundCatalog? _catalog;
    private Task? _render;

    public SoundBank(SoundCatalog catalog, bool music = true, Action<string>? failed = null)
        : this(() => catalog, music, failed)
    {
    }

    /// <param name="design">Makes the catalog; called once, on the rendering thread.</param>
    /// <param name="music">False to leave the loops out.</param>
    /// <param name="failed">
    /// Told one line, on the rendering thread, for each sound that failed to render (it stays silent; the others
    /// render on) and once if the catalog itself could not be made. Nothing else waits for the rendering in a window,
    /// so without this a failure would go unseen.
    /// </param>
    public SoundBank(Func<SoundCatalog> design, bool music = true, Action<string>? failed = null)
    {
        _design = design;
        _failed = failed;
        IncludesMusic = music;
    }

    /// <summary>Sounds that failed to render so far (each said once through the failure line).</summary>
    public int FailedRenders => Volatile.Read(ref _failedRenders);

    private int _failedRenders;

    /// <summary>False when the music loops are left out (<c>--music off</c>).</summary>
    public bool IncludesMusic { get; }

    /// <summary>True once every buffer is rendered.</summary>
    public bool IsComplete => _render is { IsCompleted: true };

    /// <summary>Starts rendering on the thread pool; later calls do nothing.</summary>
    public void StartRendering()
    {
        lock (_gate)
        {
            _render ??= Task.Run(RenderAll);
        }
    }

    /// <summary>Renders everything and waits for it (tools and tests).</summary>
    public void RenderNow() => WaitForRendering();

    /// <summary>Blocks until rendering is done; rethrows a failure of it.</summary>
    public void WaitForRendering()
    {
        StartRendering();
#pragma warning disable RS0030 // waiting is what this is for: tools, tests and a headless run that writes its mix
        _render!.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Designs of <paramref name="id"/>'s effect, or 0 when it has none (or the catalog is not made yet).</summary>
    public int VariantCount(int id) => (uint)id <= SoundCue.MaxId ? Volatile.Read(ref _effects[id])?.Length ?? 0 : 0;

    /// <summary>The effect's mono samples, or null while not rendered (or not an effect).</summary>
    public float[]? Effect(int id, int variant)
    {
        var variants = (uint)id <= SoundCue.MaxId ? Volatile.Read(ref _effects[id]) : null;
        if (variants is null)
        {
            return null;
        }

        return Volatile.Read(ref variants[Math.Clamp(variant, 0, variants.Length - 1)]);
    }

    /// <summary>
    /// True when <paramref name="id"/> will never be a rendered effect: the catalog is made and has no effect for it.
    /// Before the catalog is made nothing is known to be missing.
    /// </summary>
    public bool LacksEffect(int id) =>
        (uint)id > SoundCue.MaxId || (Volatile.Read(ref _catalog) is { } catalog && catalog.EffectOf(id) is null);

    /// <summary>
    /// True when music is on, the catalog is made and it has no loop for <paramref name="id"/>.
    /// </summary>
    public bool LacksLoop(int id) =>
        IncludesMusic && ((uint)id > SoundCue.MaxId || (Volatile.Read(ref _catalog) is { } catalog && catalog.MusicOf(id) is null));

    /// <summary>The loop's interleaved stereo samples, or null while not rendered (or music off).</summary>
    public float[]? Loop(int id) => (uint)id <= SoundCue.MaxId ? Volatile.Read(ref _music[id]) : null;

    /// <summary>
    /// False when <paramref name="id"/> will never be a rendered loop: music is off, or the catalog is made and has
    /// no such loop. Before the catalog is made any id may be one.
    /// </summary>
    public bool MayHaveLoop(int id) =>
        IncludesMusic && (uint)id <= SoundCue.MaxId && (Volatile.Read(ref _catalog) is not { } catalog || catalog.MusicOf(id) is not null);

    private void RenderAll()
    {
        SoundCatalog catalog;
        try
        {
            catalog = _design();
        }
        catch (Exception e)
        {
            // Whoever waits for the rendering sees the fault too; a window does not wait, so it is said here.
            _failed?.Invoke($"sound: the game's sounds could not be made ({e.GetType().Name}: {e.Message}); playing silently");
            throw;
        }

        Volatile.Write(ref _catalog, catalog);
        var scratch = new SynthScratch();
        foreach (var cue in catalog.Cues)
        {
            if (catalog.EffectOf(cue) is { } variants)
            {
                var slots = new float[]?[variants.Count];
                Volatile.Write(ref _effects[cue.Id], slots);
                for (var v = 0; v < variants.Count; v++)
                {
                    Volatile.Write(ref slots[v], Render(cue, v, variants[v], d => SoundSynth.Render(d, scratch)));
                }
            }
        }

        if (!IncludesMusic)
        {
            return;
        }

        foreach (var cue in catalog.Cues)
        {
            if (catalog.MusicOf(cue) is { } score)
            {
                Volatile.Write(ref _music[cue.Id], Render(cue, null, score, d => SoundSynth.Render(d, scratch)));
            }
        }
    }

    /// <summary>One sound rendered, or null (silence) with the failure said once: one broken design costs only itself.</summary>
    private float[]? Render<T>(SoundCue cue, int? variant, T design, Func<T, float[]> render)
    {
        try
        {
            return render(design);
        }
        catch (Exception e)
        {
            Interlocked.Increment(ref _failedRenders);
            var which = variant is { } v ? $"'{cue.Name}' (design {v + 1})" : $"the music loop '{cue.Name}'";
            _failed?.Invoke($"sound: {which} could not be rendered ({e.GetType().Name}: {e.Message}); it stays silent");
            return null;
        }
    }
}
