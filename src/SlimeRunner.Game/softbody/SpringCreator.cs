using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Makes spring joints between bones, optionally with a debug line drawn where each joint was made.</summary>
public sealed class SpringCreator
{
    private readonly float _spring = 100f;
    private readonly float _damper = 0.2f;
    private readonly Node? _line_template;

    public SpringCreator()
    {
    }

    /// <param name="line_template">A template holding a line renderer; each new joint gets a copy.</param>
    public SpringCreator(Node? line_template)
    {
        _line_template = line_template;
    }

    public SpringCreator(float spring, float damper)
    {
        _spring = spring;
        _damper = damper;
    }

    public SpringCreator(float spring, float damper, Node? line_template)
    {
        _spring = spring;
        _damper = damper;
        _line_template = line_template;
    }

    public SpringJoint CreateOneToOne(Node go1, Node go2) => CreateOneToOne(go1, go2, _spring, _damper);

    /// <summary>A joint on <paramref name="go1"/> pulling toward <paramref name="go2"/>'s rigid body; anchors as a new joint has them.</summary>
    public SpringJoint CreateOneToOne(Node go1, Node go2, float spring, float damper)
    {
        var joint = AddJoint(go1, go2, spring, damper);
        if (_line_template is not null)
        {
            AddLine(go1, go2);
        }

        return joint;
    }

    public SpringJoint CreateOneToOne(Node go1, Node go2, Vector3 anchor, Vector3 connected_anchor) =>
        CreateOneToOne(go1, go2, _spring, _damper, anchor, connected_anchor);

    /// <summary>As the plain joint, with both anchors given (local to each body) and no automatic connected anchor.</summary>
    public SpringJoint CreateOneToOne(Node go1, Node go2, float spring, float damper, Vector3 anchor, Vector3 connected_anchor) =>
        SetUpOneToOne(AddJoint(go1, go2, spring, damper), go1, go2, anchor, connected_anchor);

    /// <summary>
    /// A joint made by <see cref="CreateOneToOne(Node, Node, float, float, Vector3, Vector3)"/> and switched off since,
    /// on again and set up as that would make a new one on its node (for joints made and undone all game long).
    /// </summary>
    public SpringJoint ReuseOneToOne(SpringJoint joint, Node go2, float spring, float damper, Vector3 anchor, Vector3 connected_anchor)
    {
        joint.Enabled = true;
        joint.AutoConfigureConnectedAnchor = true;
        SetUp(joint, go2, spring, damper);
        return SetUpOneToOne(joint, joint.Node, go2, anchor, connected_anchor);
    }

    private SpringJoint SetUpOneToOne(SpringJoint joint, Node go1, Node go2, Vector3 anchor, Vector3 connected_anchor)
    {
        joint.Anchor = anchor;
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = connected_anchor;
        if (_line_template is not null)
        {
            AddLine(go1, go2, anchor, connected_anchor);
        }

        return joint;
    }

    public SpringJoint[] CreateMultiToOne(IReadOnlyList<Node> go_array, Node go) => CreateMultiToOne(go_array, go, _spring, _damper);

    /// <summary>One joint on each element, in order, each pulling toward <paramref name="go"/>.</summary>
    public SpringJoint[] CreateMultiToOne(IReadOnlyList<Node> go_array, Node go, float spring, float damper)
    {
        var joints = new SpringJoint[go_array.Count];
        for (var i = 0; i < joints.Length; i++)
        {
            joints[i] = CreateOneToOne(go_array[i], go, spring, damper);
        }

        return joints;
    }

    /// <summary>A line between the two nodes where they are now; it does not follow them afterwards.</summary>
    public LineRenderer? AddLine(Node go1, Node go2) => AddLine(go1, go2, Vector3.Zero, Vector3.Zero);

    public LineRenderer? AddLine(Node go1, Node go2, Vector3 self_offset, Vector3 target_offset)
    {
        if (_line_template is null || go1.Scene is null)
        {
            return null;
        }

        var line = go1.Scene.Instantiate(_line_template).GetComponent<LineRenderer>();
        if (line is null)
        {
            return null;
        }

        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.SetPosition(0, go1.Position + self_offset);
        line.SetPosition(1, go2.Position + target_offset);
        return line;
    }

    private static SpringJoint AddJoint(Node go1, Node go2, float spring, float damper) =>
        SetUp(go1.AddComponent<SpringJoint>(), go2, spring, damper);

    private static SpringJoint SetUp(SpringJoint joint, Node go2, float spring, float damper)
    {
        joint.ConnectedBody = go2.GetComponent<RigidBody>();
        joint.Spring = spring;
        joint.Damper = damper;
        return joint;
    }
}
