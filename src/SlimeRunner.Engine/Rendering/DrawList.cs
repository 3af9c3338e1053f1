namespace SlimeRunner.Engine;

/// <summary>
/// What one frame draws, in order: merged static meshes, then the renderers in view that are not merged — repeated
/// meshes with one opaque material in instance groups, the rest one by one — then lines and particle effects. Filled
/// by <see cref="RenderWorld.Cull"/> in the draw stage; valid until the next call. Reused from frame to frame, so
/// filling it allocates nothing in steady state.
/// </summary>
public sealed class DrawList
{
    /// <summary>Instance groups kept for reuse; past this many kinds the pool starts afresh (a new level's meshes).</summary>
    private const int MaxPooledGroups = 512;

    internal readonly List<StaticBatch> BatchList = [];
    internal readonly List<Renderer> RendererList = [];
    internal readonly List<Renderer> AloneList = [];
    internal readonly List<InstanceGroup> InstancedList = [];
    internal readonly List<LineRenderer> LineList = [];
    internal readonly List<ParticleEffect> ParticleList = [];
    private readonly Dictionary<GroupKey, InstanceGroup> _groups = [];

    /// <summary>Merged static meshes in view.</summary>
    public IReadOnlyList<StaticBatch> Batches => BatchList;

    /// <summary>Renderers in view that are not part of a merged mesh (those in <see cref="Instanced"/> and <see cref="Alone"/>).</summary>
    public IReadOnlyList<Renderer> Renderers => RendererList;

    /// <summary>Renderers in view drawn one by one: skinned, see-through, with several materials, or with merging off.</summary>
    public IReadOnlyList<Renderer> Alone => AloneList;

    /// <summary>Renderers in view drawn together, by mesh and material kind.</summary>
    public IReadOnlyList<InstanceGroup> Instanced => InstancedList;

    /// <summary>Lines in view.</summary>
    public IReadOnlyList<LineRenderer> Lines => LineList;

    /// <summary>Particle effects with live particles in view.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => ParticleList;

    /// <summary>Renderers left out because they cannot show a pixel this frame (merged ones not counted).</summary>
    public int CulledRenderers { get; internal set; }

    /// <summary>Renderers drawn through merged meshes this frame, in view or not.</summary>
    public int BakedRenderers { get; internal set; }

    /// <summary>Renderers in <see cref="Instanced"/> drawn through a coarser detail level of their mesh.</summary>
    public int CoarserRenderers { get; internal set; }

    internal void Clear()
    {
        BatchList.Clear();
        RendererList.Clear();
        AloneList.Clear();
        foreach (var group in InstancedList)
        {
            group.Members.Clear();
        }

        InstancedList.Clear();
        LineList.Clear();
        ParticleList.Clear();
        CulledRenderers = 0;
        BakedRenderers = 0;
        CoarserRenderers = 0;
        if (_groups.Count > MaxPooledGroups)
        {
            _groups.Clear();
        }
    }

    /// <summary>Adds <paramref name="renderer"/> to the group of <paramref name="mesh"/> and its material's kind.</summary>
    internal void AddInstance(MeshRenderer renderer, Mesh mesh, Material material)
    {
        var key = new GroupKey(mesh, material.Emission, material.MainTexture);
        if (!_groups.TryGetValue(key, out var group))
        {
            group = new InstanceGroup(mesh, material.Emission, material.MainTexture);
            _groups[key] = group;
        }

        if (group.Members.Count == 0)
        {
            InstancedList.Add(group);
        }

        group.Members.Add(renderer);
    }

    private readonly record struct GroupKey(Mesh Mesh, Color Emission, Texture? Texture);
}
