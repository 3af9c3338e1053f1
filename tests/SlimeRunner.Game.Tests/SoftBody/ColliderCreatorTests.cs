/*
 * Checks how ColliderCreator dresses one bone: a collider chosen by shape, a rigid body and a
 * layer looked up by name. The settings reach CreateSingleCollider either through the constructor
 * or as arguments of the call, and both ways are used here. The bones come from the fixture, and
 * the results are read straight after the call, with no step of the host in between.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.SoftBody;

public sealed class ColliderCreatorTests : SoftBodyFixture
{
    [Fact]
    public void A_box_bone_gets_a_cube_and_a_body_on_the_named_layer()
    {
        var bone = Bones(1)[0];

        new ColliderCreator(ColliderCreator.ColliderShape.Box, 0.3f, 2f, "BossBody", true, RigidBodyConstraints.FreezeRotation).CreateSingleCollider(bone);

        Assert.Equal(new System.Numerics.Vector3(0.3f), bone.GetComponent<BoxCollider>()!.Size);
        Assert.Null(bone.GetComponent<SphereCollider>());
        Assert.Equal(Layers.NameToLayer("BossBody"), bone.Layer);
        var body = bone.GetComponent<RigidBody>()!;
        // Drag 0.1 and angular drag 10 are not passed in, so this line pins values the creator
        // must supply itself.
        Assert.Equal((2f, true, true, 0.1f, 10f, RigidBodyConstraints.FreezeRotation), (body.Mass, body.IsKinematic, body.UseGravity, body.Drag, body.AngularDrag, body.Constraints));
    }

    [Fact]
    public void A_sphere_bone_gets_its_radius_and_an_unknown_shape_still_gets_a_body()
    {
        var bones = Bones(2);
        var creator = new ColliderCreator();

        creator.CreateSingleCollider(bones[0], ColliderCreator.ColliderShape.Sphere, 0.25f, 1f, "Default", false, RigidBodyConstraints.None);
        // C# lets any integer be cast to an enum, so a shape that matches no collider can reach
        // the creator.
        creator.CreateSingleCollider(bones[1], (ColliderCreator.ColliderShape)7, 0.25f, 1f, "Default", false, RigidBodyConstraints.None);

        Assert.Equal(0.25f, bones[0].GetComponent<SphereCollider>()!.Radius);
        Assert.Null(bones[1].GetComponent<Collider>());
        Assert.NotNull(bones[1].GetComponent<RigidBody>());
    }

    [Fact]
    public void A_layer_name_nobody_registered_leaves_the_node_where_it_was()
    {
        var bone = Bones(1)[0];
        // Starting from 3 instead of 0 tells a layer left alone apart from one reset to 0.
        bone.Layer = 3;

        new ColliderCreator().CreateSingleCollider(bone, ColliderCreator.ColliderShape.Sphere, 0.1f, 1f, "NoSuchLayer", false, RigidBodyConstraints.None);

        Assert.Equal(3, bone.Layer);
    }
}
