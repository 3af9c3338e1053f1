namespace SlimeRunner.Engine;

/// <summary>
/// The designs of a game's cues: effects (one design or several variants per cue) and music loops. Content fills
/// it; <see cref="SoundBank"/> renders it.
/// </summary>
public sealed class SoundCatalog
{
    private readonly SoundRecipe[]?[] _effects = new SoundRecipe[]?[SoundCue.MaxId + 1];
    private readonly MusicScore?[] _music = new MusicScore?[SoundCue.MaxId + 1];
    private readonly SoundCue?[] _cues = new SoundCue?[SoundCue.MaxId + 1];

    /// <summary>Cues in the catalog, by id.</summary>
    public IEnumerable<SoundCue> Cues => _cues.Where(c => c is not null).Select(c => c!.Value);

    /// <summary>Gives <paramref name="cue"/> one design.</summary>
    public SoundCatalog Effect(SoundCue cue, SoundRecipe recipe) => Effect(cue, [recipe]);

    /// <summary>Gives <paramref name="cue"/> several designs, picked by the variant number it is played with.</summary>
    public SoundCatalog Effect(SoundCue cue, IReadOnlyList<SoundRecipe> variants)
    {
        Claim(cue);
        if (variants.Count == 0)
        {
            throw new ArgumentException($"The cue \"{cue.Name}\" needs at least one design.", nameof(variants));
        }

        _effects[cue.Id] = [.. variants];
        return this;
    }

    /// <summary>Makes <paramref name="cue"/> a music loop.</summary>
    public SoundCatalog Music(SoundCue cue, MusicScore score)
    {
        Claim(cue);
        _music[cue.Id] = score;
        return this;
    }

    public IReadOnlyList<SoundRecipe>? EffectOf(SoundCue cue) => EffectOf(cue.Id);

    public IReadOnlyList<SoundRecipe>? EffectOf(int id) => (uint)id <= SoundCue.MaxId ? _effects[id] : null;

    public MusicScore? MusicOf(SoundCue cue) => MusicOf(cue.Id);

    public MusicScore? MusicOf(int id) => (uint)id <= SoundCue.MaxId ? _music[id] : null;

    private void Claim(SoundCue cue)
    {
        if ((uint)cue.Id > SoundCue.MaxId)
        {
            throw new ArgumentOutOfRangeException(nameof(cue), $"Cue ids go from 0 to {SoundCue.MaxId}; \"{cue.Name}\" has {cue.Id}.");
        }

        if (_cues[cue.Id] is { } other)
        {
            throw new ArgumentException($"The cues \"{other.Name}\" and \"{cue.Name}\" share the id {cue.Id}.", nameof(cue));
        }

        _cues[cue.Id] = cue;
    }
}
