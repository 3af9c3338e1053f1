/*
 * Checks the spring joints SpringCreator makes between nodes: which node carries the joint, which
 * body it pulls toward, and where its spring, damper and anchors come from. A joint sits on the
 * first node and stores the second node's RigidBody, so the tests give the target a body before
 * they ask for a joint. The last test covers the creator built with a line template, which also
 * draws a line for each joint.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.SoftBody;

public sealed class SpringCreatorTests : SoftBodyFixture
{
    [Theory]
    [InlineData(false, 100f, 0.2f)]
    [InlineData(true, 50f, 1f)]
    public void Joints_take_the_creators_values_unless_the_call_gives_its_own(bool custom, float spring, float damper)
    {
        var bones = Bones(3);
        foreach (var b in bones)
        {
            b.AddComponent<RigidBody>();
        }

        var creator = custom ? new SpringCreator(50f, 1f) : new SpringCreator();

        // This call names no values and falls back on the creator's: 100 and 0.2 by default, or
        // the pair given to the constructor.
        var plain = creator.CreateOneToOne(bones[0], bones[1]);
        var own = creator.CreateOneToOne(bones[1], bones[2], 7f, 3f);

        Assert.Equal((spring, damper), (plain.Spring, plain.Damper));
        Assert.Equal((7f, 3f), (own.Spring, own.Damper));
        Assert.Same(bones[0], plain.Node);
        Assert.Same(bones[1].GetComponent<RigidBody>(), plain.ConnectedBody);
    }

    [Fact]
    public void Anchored_joints_set_both_anchors_and_turn_automatic_configuration_off()
    {
        var bones = Bones(2);
        bones[1].AddComponent<RigidBody>();
        var creator = new SpringCreator();

        var plain = creator.CreateOneToOne(bones[0], bones[1]);
        // Explicit anchors only hold if automatic configuration is off; otherwise the connected
        // anchor would be computed from the bodies' positions.
        var anchored = creator.CreateOneToOne(bones[0], bones[1], 10f, 0.2f, new Vector3(1f, 2f, 3f), new Vector3(-1f, 0f, 0.5f));

        Assert.True(plain.AutoConfigureConnectedAnchor);
        Assert.False(anchored.AutoConfigureConnectedAnchor);
        Assert.Equal(new Vector3(1f, 2f, 3f), anchored.Anchor);
        Assert.Equal(new Vector3(-1f, 0f, 0.5f), anchored.ConnectedAnchor);
        Assert.Equal((10f, 0.2f), (anchored.Spring, anchored.Damper));
    }

    [Fact]
    public void Many_to_one_puts_one_joint_on_each_element_in_order()
    {
        var bones = Bones(4);
        foreach (var b in bones)
        {
            b.AddComponent<RigidBody>();
        }

        // The order 2, 0, 1 differs from the bones' own order, so a result sorted by index would
        // fail.
        var joints = new SpringCreator().CreateMultiToOne([bones[2], bones[0], bones[1]], bones[3]);

        Assert.Equal([bones[2], bones[0], bones[1]], joints.Select(j => j.Node));
        Assert.All(joints, j => Assert.Same(bones[3].GetComponent<RigidBody>(), j.ConnectedBody));
        Assert.Empty(new SpringCreator().CreateMultiToOne([], bones[3]));
        // The call with an empty list added nothing, so the count is still the three joints from
        // the first call.
        Assert.Equal(3, JointsOf(bones).Count);
    }

    [Fact]
    public void With_a_line_template_each_joint_gets_a_line_drawn_where_the_bones_were_when_it_was_made()
    {
        var bones = Bones(new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 0f));
        bones[1].AddComponent<RigidBody>();
        // The template is created without a parent in the scene, so the search through the scene's
        // roots below counts only the lines made from it.
        var template = new Node("Line");
        template.AddComponent<LineRenderer>();
        var creator = new SpringCreator(template);

        creator.CreateOneToOne(bones[0], bones[1]);
        // Anchors shift the ends of the line: (0,1,0) plus one up gives (0,2,0), and (2,1,0) plus
        // one down gives (2,0,0).
        creator.CreateOneToOne(bones[0], bones[1], Vector3.UnitY, -Vector3.UnitY);
        // Moving a bone after both joints exist shows that the lines keep their old end points.
        bones[1].Position = new Vector3(9f, 9f, 9f);

        var lines = Host.Scene.Roots.Select(r => r.GetComponent<LineRenderer>()).Where(l => l is not null).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal([new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 0f)], lines[0]!.Positions);
        Assert.Equal([new Vector3(0f, 2f, 0f), new Vector3(2f, 0f, 0f)], lines[1]!.Positions);
    }
}
