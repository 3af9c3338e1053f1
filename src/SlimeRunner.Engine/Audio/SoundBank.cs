namespace SlimeRunner.Engine;

/// <summary>
/// The rendered sounds of a <see cref="SoundCatalog"/>. Rendering runs once, on the thread pool, effects first and
/// then the music loops (unless music is off); each buffer becomes visible to the mixer as soon as it is done.
/// </summary>
public sealed class SoundBank
{
    private readonly SoundCatalog _catalog;
    private readonly float[]?[]?[] _effects = new float[]?[]?[SoundCue.MaxId + 1];
    private readonly float[]?[] _music = new float[]?[SoundCue.MaxId + 1];
    private readonly Lock _gate = new();
    private Task? _render;

    public SoundBank(SoundCatalog catalog, bool music = true)
    {
        _catalog = catalog;
        IncludesMusic = music;
        foreach (var cue in catalog.Cues)
        {
            if (catalog.EffectOf(cue) is { } variants)
            {
                _effects[cue.Id] = new float[]?[variants.Count];
            }
        }
    }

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

    /// <summary>Renders everything on the calling thread (tools and tests), unless it already started elsewhere.</summary>
    public void RenderNow()
    {
        StartRendering();
        WaitForRendering();
    }

    /// <summary>Blocks until rendering is done; rethrows a failure of it.</summary>
    public void WaitForRendering()
    {
        StartRendering();
        _render!.GetAwaiter().GetResult();
    }

    /// <summary>Designs of <paramref name="id"/>'s effect, or 0 when it has none.</summary>
    public int VariantCount(int id) => (uint)id <= SoundCue.MaxId ? _effects[id]?.Length ?? 0 : 0;

    /// <summary>The effect's mono samples, or null while not rendered (or not an effect).</summary>
    public float[]? Effect(int id, int variant)
    {
        var variants = (uint)id <= SoundCue.MaxId ? _effects[id] : null;
        if (variants is null)
        {
            return null;
        }

        return Volatile.Read(ref variants[Math.Clamp(variant, 0, variants.Length - 1)]);
    }

    /// <summary>The loop's interleaved stereo samples, or null while not rendered (or music off).</summary>
    public float[]? Loop(int id) => (uint)id <= SoundCue.MaxId ? Volatile.Read(ref _music[id]) : null;

    /// <summary>True when <paramref name="id"/> is a music loop that will be rendered.</summary>
    public bool HasLoop(int id) => IncludesMusic && (uint)id <= SoundCue.MaxId && _catalog.MusicOf(id) is not null;

    private void RenderAll()
    {
        foreach (var cue in _catalog.Cues)
        {
            if (_catalog.EffectOf(cue) is { } variants)
            {
                var slots = _effects[cue.Id]!;
                for (var v = 0; v < variants.Count; v++)
                {
                    Volatile.Write(ref slots[v], SoundSynth.Render(variants[v]));
                }
            }
        }

        if (!IncludesMusic)
        {
            return;
        }

        foreach (var cue in _catalog.Cues)
        {
            if (_catalog.MusicOf(cue) is { } score)
            {
                Volatile.Write(ref _music[cue.Id], SoundSynth.Render(score));
            }
        }
    }
}
