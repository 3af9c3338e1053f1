namespace SlimeRunner.Engine;

/// <summary>
/// What one frame draws, in order: merged static meshes, then the renderers drawn on their own (in the order they
/// were enabled), lines and particle effects. Filled by <see cref="RenderWorld.Cull"/> in the draw stage; valid
/// until the next call. Reused from frame to frame, so filling it allocates nothing in steady state.
/// </summary>
public sealed class DrawList
{
    internal readonly List<StaticBatch> BatchList = [];
    internal readonly List<Renderer> RendererList = [];
    internal readonly List<LineRenderer> LineList = [];
    internal readonly List<ParticleEffect> ParticleList = [];

    /// <summary>Merged static meshes in view.</summary>
    public IReadOnlyList<StaticBatch> Batches => BatchList;

    /// <summary>Renderers in view that are not part of a merged mesh.</summary>
    public IReadOnlyList<Renderer> Renderers => RendererList;

    /// <summary>Lines in view.</summary>
    public IReadOnlyList<LineRenderer> Lines => LineList;

    /// <summary>Particle effects with live particles in view.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => ParticleList;

    /// <summary>Renderers left out because they cannot show a pixel this frame (merged ones not counted).</summary>
    public int CulledRenderers { get; internal set; }

    /// <summary>Renderers drawn through merged meshes this frame, in view or not.</summary>
    public int BakedRenderers { get; internal set; }

    internal void Clear()
    {
        BatchList.Clear();
        RendererList.Clear();
        LineList.Clear();
        ParticleList.Clear();
        CulledRenderers = 0;
        BakedRenderers = 0;
    }
}
