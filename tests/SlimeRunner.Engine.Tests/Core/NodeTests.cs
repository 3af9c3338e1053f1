/*
 * Checks the node tree: how local placement combines into world placement, how parents change, how
 * nodes and components are looked up, and when a transform version changes. Forward is +z and up
 * is +y, with angles in degrees. Most tests build a small tree in the headless host's scene and
 * compare vectors through Near, which allows for float error. Tests that need only a rotation use
 * nodes outside any scene.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Core;

public sealed class NodeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = new Node("parent", _host.Scene)
        {
            LocalPosition = new Vector3(10, 0, 0),
            LocalEulerAngles = new Vector3(0, 90, 0),
            LocalScale = new Vector3(2, 2, 2),
        };
        var child = new Node("child", parent) { LocalPosition = new Vector3(0, 0, 1) };

        // Turned 90° right, so local forward points to +x, scaled twice.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // Setting the world position goes back through the parent: the offset of (0, 4, 0) is
        // unchanged by the turn about y and halved by the scale of 2, giving (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_values_as_asked()
    {
        var a = new Node("a", _host.Scene) { LocalPosition = new Vector3(5, 0, 0) };
        var b = new Node("b", _host.Scene) { LocalPosition = new Vector3(0, 3, 0), LocalEulerAngles = new Vector3(0, 45, 0) };

        var keepWorld = new Node("kw", a) { LocalPosition = new Vector3(1, 0, 0) };
        // The world position is 5 + 1 = 6 on x under a and must stay so under b, which means the
        // local values have to change.
        keepWorld.SetParent(b, worldPositionStays: true);
        Near(new Vector3(6, 0, 0), keepWorld.Position);
        Assert.Same(b, keepWorld.Parent);

        var keepLocal = new Node("kl", a) { LocalPosition = new Vector3(1, 0, 0) };
        // Here the local values stay and the world position moves: b turns (1, 0, 0) by 45° and
        // lifts it by 3, to about (0.71, 3, -0.71).
        keepLocal.SetParent(b, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), keepLocal.LocalPosition);
        Near(b.TransformPoint(new Vector3(1, 0, 0)), keepLocal.Position);

        // Without a parent the node becomes a root of the scene, and its world position must
        // survive the move.
        keepLocal.SetParent(null, worldPositionStays: true);
        Assert.Contains(keepLocal, _host.Scene.Roots);
        Near(b.TransformPoint(new Vector3(1, 0, 0)), keepLocal.Position);
    }

    [Fact]
    public void A_node_cannot_be_parented_under_its_own_descendant()
    {
        var a = new Node("a", _host.Scene);
        var b = new Node("b", a);
        // A loop of parents would leave any walk up the tree without an end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 120, 5)]
    [InlineData(45, 200, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var n = new Node("n") { LocalEulerAngles = new Vector3(x, y, z) };
        // The rotations are compared and not the angles, since different sets of angles can
        // describe the same rotation.
        var back = Euler.ToQuaternion(n.LocalEulerAngles);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts. A value above 0.99999 means the two differ by about half a degree at most.
        var dot = MathF.Abs(Quaternion.Dot(back, n.LocalRotation));
        Assert.True(dot > 0.99999f, $"({x},{y},{z}) came back as {n.LocalEulerAngles}");
    }

    [Fact]
    public void Positive_yaw_turns_right_and_positive_pitch_tilts_down()
    {
        var yaw = new Node("y") { LocalEulerAngles = new Vector3(0, 90, 0) };
        Near(Vector3.UnitX, yaw.Forward);
        var pitch = new Node("p") { LocalEulerAngles = new Vector3(90, 0, 0) };
        Near(-Vector3.UnitY, pitch.Forward);
        // z is applied first, then x, then y.
        var all = new Node("a") { LocalEulerAngles = new Vector3(90, 90, 0) };
        // This pair of angles tells the orders apart. With x first, forward tilts to -y and the
        // turn about y leaves it there; with y first, forward would turn to +x and the tilt about
        // x would leave it there.
        Near(-Vector3.UnitY, all.Forward);
        Near(Vector3.UnitX, all.Up);
    }

    [Fact]
    public void Find_by_name_and_path_and_the_active_node_of_a_name()
    {
        var modes = new Node("ServeModes", _host.Scene);
        var single = new Node("Single", modes);
        _ = new Node("Public", modes);
        var hidden = new Node("The-Game", _host.Scene);
        hidden.SetActive(false);
        var shown = new Node("The-Game", _host.Scene);

        Assert.Same(single, modes.Find("Single"));
        Assert.Same(single, _host.Scene.FindPath("ServeModes/Single"));
        Assert.Null(_host.Scene.FindPath("ServeModes/Missing"));
        Assert.Null(modes.Find("Single/Deeper"));
        // Two roots share the name and the hidden one was added first, so the lookup has to pass
        // over it.
        Assert.Same(shown, _host.Scene.FindActive("The-Game"));

        shown.SetActive(false);
        Assert.Null(_host.Scene.FindActive("The-Game"));
    }

    [Fact]
    public void Components_are_found_on_the_node_its_parent_and_in_attach_order()
    {
        var parent = new Node("parent", _host.Scene);
        var onParent = parent.AddComponent<Quiet>();
        var child = new Node("child", parent);
        var first = child.AddComponent<Probe>();
        var second = child.AddComponent<Probe>();

        Assert.Same(first, child.GetComponent<Probe>());
        Assert.Equal([first, second], child.GetComponents<Probe>());
        Assert.Same(onParent, child.GetComponentInParent<Quiet>());
        // GetComponent looks only at the node itself, although the line above finds the same type
        // on the parent.
        Assert.Null(child.GetComponent<Quiet>());
        Assert.Equal([onParent], parent.Components);
    }

    /// <summary>
    /// Steps, in order: "read" takes the leaf's transform version (it must differ from the last one read exactly when
    /// the leaf or an ancestor was moved in between), "move X" moves node X, "place X" reads X's world position
    /// (leaving it clean while its children stay dirty), "adopt" moves the leaf's parent under another root.
    /// </summary>
    [Theory]
    [InlineData("read, move parent, read, move parent, read, move parent, move parent, read")]
    [InlineData("read, move root, move root, move parent, read, move root, read")]
    [InlineData("read, place root, move root, place parent, move root, read, place leaf, move parent, move root, read")]
    [InlineData("read, move sibling, read, move sibling, move root, read")]
    [InlineData("read, move root, read, adopt, read, move root, read, move other, read, move other, read")]
    [InlineData("read, read, place leaf, read, move leaf, move leaf, read")]
    public void A_transform_version_changes_exactly_when_the_node_or_an_ancestor_moved(string steps)
    {
        var root = new Node("root", _host.Scene);
        var parent = new Node("parent", root);
        // The leaf hangs below an extra node that no step names, so a move of parent or root has
        // to reach it through a node that was not moved itself.
        var leaf = new Node("leaf", new Node("middle", parent));
        var nodes = new Dictionary<string, Node>
        {
            ["root"] = root,
            ["parent"] = parent,
            ["leaf"] = leaf,
            ["sibling"] = new Node("sibling", parent),
            ["other"] = new Node("other", _host.Scene),
        };
        // The first read has nothing to compare with and only records the version.
        int? last = null;
        var moved = false;
        var x = 0f;
        foreach (var step in steps.Split(", "))
        {
            // Splits at the first space: "move root" gives "move" and "root", while a lone "read"
            // gives an empty second part.
            var (verb, what) = step.Contains(' ') ? (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]) : (step, "");
            switch (verb)
            {
                case "read":
                    var now = leaf.TransformVersion;
                    if (last is { } before)
                    {
                        // Checks both directions: a move must change the version, and without one
                        // it must stay the same, even after positions were read or the sibling was
                        // moved.
                        Assert.True(moved ? now != before : now == before, $"after '{step}' in '{steps}': {before} then {now}");
                    }

                    (last, moved) = (now, false);
                    break;
                case "move":
                    // x grows with every move, so each one sets a position that no node has been
                    // given before.
                    nodes[what].LocalPosition = new Vector3(x += 1f, 0f, 0f);
                    // Works out the expected answer from the current parents, so after "adopt" a
                    // move of other counts and a move of root no longer does.
                    for (var n = leaf; n is not null; n = n.Parent)
                    {
                        moved |= ReferenceEquals(n, nodes[what]);
                    }

                    break;
                case "place":
                    // The value is thrown away; the read itself matters, because it brings this
                    // node up to date while those below it are not.
                    _ = nodes[what].Position;
                    break;
                // Every word other than the three above ends here, which in the given cases is
                // only "adopt". The leaf gets new ancestors, so this counts as a move.
                default:
                    parent.SetParent(nodes["other"]);
                    moved = true;
                    break;
            }
        }
    }
}
