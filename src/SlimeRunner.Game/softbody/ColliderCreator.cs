using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Gives nodes a collider and a rigid body each: the bones of a soft body.</summary>
public sealed class ColliderCreator
{
    /// <summary>The kind of collider a bone gets.</summary>
    public enum ColliderShape
    {
        Box = 0,
        Sphere = 1,
    }

    private readonly ColliderShape _shape;
    private readonly float _collider_size;
    private readonly float _rigidbody_mass;
    private readonly string _layer_name = "";
    private readonly bool _is_kinematic;
    private readonly RigidBodyConstraints _constraints;

    public ColliderCreator()
    {
    }

    public ColliderCreator(ColliderShape shape, float collider_size, float rigidbody_mass, string layer_name, bool is_kinematic, RigidBodyConstraints constraints)
    {
        _shape = shape;
        _collider_size = collider_size;
        _rigidbody_mass = rigidbody_mass;
        _layer_name = layer_name;
        _is_kinematic = is_kinematic;
        _constraints = constraints;
    }

    public void CreateSingleCollider(Node go) =>
        CreateSingleCollider(go, _shape, _collider_size, _rigidbody_mass, _layer_name, _is_kinematic, _constraints);

    /// <summary>
    /// A sphere of radius <paramref name="size"/> or a cube of edge <paramref name="size"/>, then a rigid body with light
    /// drag and heavy angular drag so bones wobble without spinning. Any other shape value still gets the rigid body.
    /// </summary>
    public void CreateSingleCollider(Node go, ColliderShape shape, float size, float mass, string layer_name, bool is_kinematic, RigidBodyConstraints constraints)
    {
        switch (shape)
        {
            case ColliderShape.Sphere:
                go.AddComponent<SphereCollider>().Radius = size;
                SetLayer(go, layer_name);
                break;
            case ColliderShape.Box:
                go.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
                SetLayer(go, layer_name);
                break;
        }

        var body = go.AddComponent<RigidBody>();
        body.Mass = mass;
        body.IsKinematic = is_kinematic;
        body.UseGravity = true;
        body.Drag = 0.1f;
        body.AngularDrag = 10f;
        body.Constraints = constraints;
    }

    public void CreateArrayColliders(IReadOnlyList<Node> go_array)
    {
        foreach (var go in go_array)
        {
            CreateSingleCollider(go);
        }
    }

    public void CreateArrayColliders(IReadOnlyList<Node> go_array, ColliderShape shape, float size, float mass, string layer_name, bool is_kinematic, RigidBodyConstraints constraints)
    {
        foreach (var go in go_array)
        {
            CreateSingleCollider(go, shape, size, mass, layer_name, is_kinematic, constraints);
        }
    }

    // Layers are 0..31: a name the game never registered leaves the node where it was rather than on an invalid layer.
    private static void SetLayer(Node go, string layer_name)
    {
        var layer = Layers.NameToLayer(layer_name);
        if (layer >= 0)
        {
            go.Layer = layer;
        }
    }
}
