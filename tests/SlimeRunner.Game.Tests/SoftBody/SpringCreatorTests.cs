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

        var joints = new SpringCreator().CreateMultiToOne([bones[2], bones[0], bones[1]], bones[3]);

        Assert.Equal([bones[2], bones[0], bones[1]], joints.Select(j => j.Node));
        Assert.All(joints, j => Assert.Same(bones[3].GetComponent<RigidBody>(), j.ConnectedBody));
        Assert.Empty(new SpringCreator().CreateMultiToOne([], bones[3]));
        Assert.Equal(3, JointsOf(bones).Count);
    }
}
