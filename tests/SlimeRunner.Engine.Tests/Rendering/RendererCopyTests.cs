/*
 * Covers what renderers share and own: copies made by Instantiate keep one mesh but get separate
 * materials, the render world lists a renderer only while it is enabled on an active node, and a
 * line keeps its points as its count grows.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Rendering;

public sealed class RendererCopyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Copies_share_the_mesh_but_tint_their_own_materials()
    {
        var template = new Node("Bean");
        var r = template.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Sphere();
        r.Materials = [new Material(Color.Green), new Material(Color.White.WithAlpha(0f))];

        var a = _host.Scene.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = _host.Scene.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Changes the second material of one copy; the other copy and the template must keep alpha
        // 0.
        a.Materials[1].Color = a.Materials[1].Color with { A = 0.5f };

        Assert.Same(r.Mesh, a.Mesh);
        Assert.NotSame(a.Material, b.Material);
        Assert.NotSame(r.Material, a.Material);
        Assert.Equal(0f, b.Materials[1].Color.A);
        Assert.Equal(0f, r.Materials[1].Color.A);
        Assert.Equal(Color.Green, b.Material.Color);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_nodes_are_in_the_draw_lists()
    {
        var node = new Node("Bean", _host.Scene);
        var r = node.AddComponent<MeshRenderer>();
        var world = _host.Runtime.RenderWorld;
        Assert.Contains(r, world.Renderers);

        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        r.Enabled = true;
        node.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        // The node is shown again first, so that the last check proves removal by Destroy and not
        // by hiding.
        node.SetActive(true);
        node.Destroy();
        _host.Step();
        Assert.DoesNotContain(r, world.Renderers);
    }

    [Fact]
    public void Line_points_set_by_index_and_count_changes_keep_old_points()
    {
        var line = new Node("Line", _host.Scene).AddComponent<LineRenderer>();
        line.SetPosition(0, Vector3.UnitX);
        line.SetPosition(1, Vector3.UnitY);

        // Growing from two to three must not clear the first two points.
        line.PositionCount = 3;
        line.SetPosition(2, Vector3.UnitZ);

        Assert.Equal([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], line.Positions);
        line.UseWorldSpace = false;
        line.Node.Position = new Vector3(0f, 10f, 0f);
        // With world space off, a point is relative to the node: (1, 0, 0) + (0, 10, 0).
        Assert.Equal(new Vector3(1f, 10f, 0f), line.GetWorldPosition(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }
}
