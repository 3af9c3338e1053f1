/*
 * Checks what Scene.Instantiate carries over from a template to its copy and when the copy's
 * creation steps run. BuildTemplate makes a small node tree outside any scene, with one Designed
 * component on the root and one on Armature; the root's fields point inside the tree, outside it
 * and at assets. The tests copy a template into the host's scene and compare the two. xUnit makes
 * a new instance of the class for each test, so every test gets its own host.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A component with the kinds of fields designers set.</summary>
    private sealed class Designed : Component
    {
        public float speed;
        public string label = "";
        public Node? inside;
        public Node? outside;
        public Designed? sibling;
        public List<Node> bones = [];
        public Node[] points = [];
        public SharedAsset? mesh;
        public OwnAsset? material;
        public int awakes;

        protected override void Awake() => awakes++;

        /// <summary>
        /// When this runs, the copied field still holds the original's object, because asset
        /// references are shared unless a component replaces them, as mesh shows. The new OwnAsset
        /// keeps the Colour but is a separate object; a null material stays null.
        /// </summary>
        protected override void OnCopied(Component original, CopyMap map)
        {
            material = material is null ? null : new OwnAsset { Colour = material.Colour };
        }
    }

    private sealed class SharedAsset;

    private sealed class OwnAsset
    {
        public int Colour;
    }

    private static (Node Root, Designed Designed) BuildTemplate(Node outside)
    {
        // No scene is given, so the components added to this tree stay Attached and their Awake
        // does not run.
        var root = new Node("Bullet") { LocalPosition = new Vector3(1, 2, 3), Tag = "RoadGoods", Layer = 4 };
        var armature = new Node("Armature", root);
        var bone = new Node("Bone", armature) { LocalPosition = new Vector3(0, 1, 0) };
        var d = root.AddComponent<Designed>();
        d.speed = 7.5f;
        d.label = "slime";
        d.inside = bone;
        d.outside = outside;
        d.bones = [bone, armature];
        d.points = [bone];
        d.mesh = new SharedAsset();
        d.material = new OwnAsset { Colour = 3 };
        d.sibling = armature.AddComponent<Designed>();
        return (root, d);
    }

    [Fact]
    public void A_copy_remaps_inside_references_and_keeps_outside_ones()
    {
        var outside = new Node("World", _host.Scene);
        var (template, original) = BuildTemplate(outside);

        var copy = _host.Scene.Instantiate(template);
        var d = copy.GetComponent<Designed>()!;
        var copiedBone = copy.Find("Armature/Bone")!;

        Assert.NotSame(template, copy);
        Assert.Same(copiedBone, d.inside);
        Assert.Same(outside, d.outside);
        Assert.Same(copy.Find("Armature")!.GetComponent<Designed>(), d.sibling);
        // The order counts: the template lists Bone before Armature, so the copy must list its own
        // two nodes the same way, and in a list of its own.
        Assert.Equal([copiedBone, copy.Find("Armature")!], d.bones);
        Assert.NotSame(original.bones, d.bones);
        Assert.Same(copiedBone, d.points[0]);
        // Remapping must write to the copy only; the template still points at its own bone and can
        // be copied again.
        Assert.Same(template.Find("Armature/Bone"), original.inside);
    }

    [Fact]
    public void A_copy_keeps_designer_values_shares_assets_and_owns_materials()
    {
        var (template, original) = BuildTemplate(new Node("World", _host.Scene));
        var copy = _host.Scene.Instantiate(template);
        var d = copy.GetComponent<Designed>()!;

        Assert.Equal(7.5f, d.speed);
        Assert.Equal("slime", d.label);
        Assert.Equal("RoadGoods", copy.Tag);
        Assert.Equal(4, copy.Layer);
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), copy.Find("Armature/Bone")!.LocalPosition);
        Assert.Same(original.mesh, d.mesh);
        Assert.NotSame(original.material, d.material);
        Assert.Equal(3, d.material!.Colour);
    }

    [Fact]
    public void Creation_steps_run_on_each_copy_and_never_on_the_template()
    {
        var (template, original) = BuildTemplate(new Node("World", _host.Scene));
        var a = _host.Scene.Instantiate(template).GetComponent<Designed>()!;
        var parent = new Node("Parent", _host.Scene);
        var b = _host.Scene.Instantiate(template, parent).GetComponent<Designed>()!;

        Assert.Equal(0, original.awakes);
        Assert.Equal(ComponentState.Attached, original.State);
        // Awake has already run by the time Instantiate returns, while the Started state is
        // checked only after a frame.
        Assert.Equal(1, a.awakes);
        Assert.Equal(1, b.awakes);
        Assert.Same(parent, b.Node.Parent);
        _host.Step();
        Assert.Equal(ComponentState.Started, b.State);
    }

    [Fact]
    public void A_hidden_template_gives_hidden_copies()
    {
        var template = new Node("Hidden");
        template.AddComponent<Quiet>();
        template.SetActive(false);
        var copy = _host.Scene.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);

        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 0, 0), copy.Position);
        // Awake runs once even though the copy is inactive, so hiding a template does not put off
        // its creation step.
        Assert.Equal(1, copy.GetComponent<Quiet>()!.Awakes);
    }
}
