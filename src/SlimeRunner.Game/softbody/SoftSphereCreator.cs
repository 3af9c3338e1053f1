using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Turns a centre bone and the bones around it into a soft sphere: one spring from each side bone to the centre.</summary>
public sealed class SoftSphereCreator : Component
{
    /// <summary>The centre's mass: heavy against the side bones, so it leads and they trail.</summary>
    public const float RootMass = 10f;

    public Node? root;
    public Node[] side_bones = [];
    public ColliderCreator.ColliderShape shape = ColliderCreator.ColliderShape.Sphere;
    public float root_colli_size;
    public float side_colli_size;
    public float rigidbody_mass = 1f;
    public string layer_name = "Default";
    public bool root_is_kinematic;
    public bool side_is_kinematic;
    public RigidBodyConstraints constraints = RigidBodyConstraints.FreezeRotation;
    public float spring = 100f;
    public float damper = 0.2f;

    /// <summary>Kept for designers; the sphere draws no lines.</summary>
    public bool view_lines;

    public Node? line_template;

    protected override void Start()
    {
        if (root is null)
        {
            return;
        }

        Build(root, side_bones, shape, root_colli_size, side_colli_size, rigidbody_mass, layer_name, root_is_kinematic, side_is_kinematic, constraints, spring, damper);
    }

    /// <summary>
    /// The whole build, also usable on a template that is still being put together (the slime bullet needs its joints
    /// before its first frame).
    /// </summary>
    public static void Build(Node root, IReadOnlyList<Node> side_bones, ColliderCreator.ColliderShape shape, float root_colli_size, float side_colli_size, float rigidbody_mass, string layer_name, bool root_is_kinematic, bool side_is_kinematic, RigidBodyConstraints constraints, float spring, float damper)
    {
        var colliders = new ColliderCreator();
        colliders.CreateSingleCollider(root, ColliderCreator.ColliderShape.Sphere, root_colli_size, RootMass, layer_name, root_is_kinematic, constraints);
        colliders.CreateArrayColliders(side_bones, shape, side_colli_size, rigidbody_mass, layer_name, side_is_kinematic, constraints);
        new SpringCreator().CreateMultiToOne(side_bones, root, spring, damper);
    }
}
