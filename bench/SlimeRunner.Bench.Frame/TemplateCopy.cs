using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SlimeRunner.Engine;

namespace SlimeRunner.Bench.Frame;

/// <summary>
/// Copying an object template: a tree of 41 nodes, each with a renderer (its own material per copy), a collider and
/// a component whose node references, array and list point inside the tree, the way goods and players are built.
/// The copy goes under a detached node, so only the copying is timed (no creation steps), and is dropped at once.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SuppressMessage("Design", "CA1001", Justification = "The global clean-up disposes the host.")]
public class TemplateCopy
{
    private HeadlessHost _host = null!;
    private Node _template = null!;
    private Node _holder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        var mesh = MeshFactory.Cube();
        _template = new Node("Template");
        var parts = new List<Node>();
        for (var i = 0; i < 40; i++)
        {
            var part = new Node("Part" + i, i % 4 == 0 ? _template : parts[^1]);
            part.AddComponent<MeshRenderer>().Mesh = mesh;
            part.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            parts.Add(part);
        }

        var links = _template.AddComponent<Links>();
        links.first = parts[0];
        links.bones = [.. parts];
        links.chain = [.. parts];
        _holder = new Node("Holder");
    }

    /// <summary>One copy of the template.</summary>
    [Benchmark]
    public void Copy() => _host.Scene.Instantiate(_template, _holder).Destroy();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>References into the tree: one node, an array and a list, remapped to the copy's nodes.</summary>
[SuppressMessage("Design", "CA1051", Justification = "Designer-set fields, as game components have them.")]
[SuppressMessage("Naming", "CA1707", Justification = "Designer-set fields, as game components have them.")]
internal sealed class Links : Component
{
    public Node? first;
    public Node[] bones = [];
    public List<Node> chain = [];
}
