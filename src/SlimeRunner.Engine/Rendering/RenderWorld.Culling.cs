using System.Numerics;

namespace SlimeRunner.Engine;

// Culling and the static merge: what one frame actually draws.
public sealed partial class RenderWorld
{
    private readonly StaticBatcher _statics = new();

    /// <summary>The static merge's meshes as last built (empty until a frame draws with merging on).</summary>
    public IReadOnlyList<StaticBatch> StaticBatches => _statics.Batches;

    /// <summary>How many times the static merge was built; it is rebuilt only when static renderers join or leave.</summary>
    public int StaticRebuilds => _statics.Rebuilds;

    /// <summary>
    /// Fills <paramref name="list"/> with what the frame seen through <paramref name="view"/> draws. Called by the
    /// backend in the draw stage once it knows the final camera. Skins every skinned mesh first (its bounds come from
    /// its pose); with <see cref="DrawView.Batch"/> brings the static merge up to date; with
    /// <see cref="DrawView.Cull"/> leaves out what cannot show a pixel. Allocates only when the merge is rebuilt.
    /// </summary>
    public void Cull(in DrawView view, DrawList list)
    {
        list.Clear();
        if (view.Batch)
        {
            _statics.Update();
            var batches = _statics.Batches;
            for (var i = 0; i < batches.Count; i++)
            {
                if (!view.Cull || view.Sees(batches[i].Bounds))
                {
                    list.BatchList.Add(batches[i]);
                }
            }

            list.BakedRenderers = _statics.BakedCount;
        }

        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r is SkinnedMeshRenderer skinned)
            {
                skinned.UpdateSkin();
            }

            if (view.Batch && r.Baked)
            {
                continue;
            }

            var bounds = r.WorldBounds;
            if (view.Cull && bounds is { } box && !view.Sees(box))
            {
                list.CulledRenderers++;
                continue;
            }

            list.RendererList.Add(r);
            if (view.Batch && r is MeshRenderer { Mesh: { } mesh } meshRenderer && bounds is { } placed && Instanceable(meshRenderer, mesh))
            {
                var drawn = view.Detail(mesh, placed, meshRenderer.WorldScale);
                if (!ReferenceEquals(drawn, mesh))
                {
                    list.CoarserRenderers++;
                }

                list.AddInstance(meshRenderer, drawn, r.Materials[0]);
            }
            else
            {
                list.AloneList.Add(r);
            }
        }

        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (!view.Cull || LineBounds(line) is not { } box || view.Sees(box))
            {
                list.LineList.Add(line);
            }
        }

        for (var i = 0; i < _particles.Count; i++)
        {
            var effect = _particles[i];
            if (effect.AliveCount > 0 && (!view.Cull || view.Sees(ParticleBounds(effect))))
            {
                list.ParticleList.Add(effect);
            }
        }
    }

    /// <summary>One opaque material over a plain mesh: such renderers draw in instance groups.</summary>
    private static bool Instanceable(MeshRenderer r, Mesh mesh) =>
        r.Materials is [{ IsTransparent: false } material] && material.Color.A > 0.001f && mesh.Indices.Length >= 3;

    /// <summary>Box around a line's points grown by half its width (the band turns to face the camera); null with under two points.</summary>
    internal static Bounds? LineBounds(LineRenderer line)
    {
        if (line.PositionCount < 2)
        {
            return null;
        }

        var min = line.GetWorldPosition(0);
        var max = min;
        for (var p = 1; p < line.PositionCount; p++)
        {
            var q = line.GetWorldPosition(p);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }

        return Bounds.FromMinMax(min, max).Expand(MathF.Abs(line.Width) * 0.5f);
    }

    /// <summary>Box around the live particles grown by the largest half size a particle can have.</summary>
    internal static Bounds ParticleBounds(ParticleEffect effect)
    {
        var particles = effect.Particles;
        var min = particles[0].Position;
        var max = min;
        for (var i = 1; i < particles.Length; i++)
        {
            min = Vector3.Min(min, particles[i].Position);
            max = Vector3.Max(max, particles[i].Position);
        }

        var half = MathF.Max(MathF.Abs(effect.StartSize), MathF.Abs(effect.EndSize)) * 0.5f;
        // A billboard's corner lies half a size along both camera axes: √2 of the half size away.
        return Bounds.FromMinMax(min, max).Expand(half * 1.42f);
    }
}
