using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Turns eight corner bones into a soft cube: every edge and face diagonal a spring, no body diagonal.</summary>
public sealed class SoftCubeCreator : Component
{
    /// <summary>Joint groups: the joints sit on the listed bones and pull toward the group's target bone.</summary>
    internal static readonly (int[] From, int To)[] JointGroups =
    [
        ([3, 1, 2, 6], 0),
        ([2, 5, 6, 7], 1),
        ([6, 4, 7, 3], 5),
        ([7, 0, 3, 2], 4),
        ([2, 1, 5, 0], 3),
        ([6, 5, 4, 1], 2),
        ([7, 4, 0, 5], 6),
        ([3, 0, 1, 4], 7),
    ];

    /// <summary>The eight bones, indices 0 to 7.</summary>
    public Node[] bones = [];

    public float spring = 100f;
    public float damper = 0.2f;
    public ColliderCreator.ColliderShape shape = ColliderCreator.ColliderShape.Box;
    public float collider_size = 0.002f;
    public float rigidbody_mass = 1f;
    public string layer_name = "Default";

    /// <summary>Kept for designers; the cube draws no lines.</summary>
    public bool view_lines;

    public Node? line_template;

    protected override void Start()
    {
        // A cube bone is always free and dynamic, whatever else the designers set.
        new ColliderCreator().CreateArrayColliders(bones, shape, collider_size, rigidbody_mass, layer_name, false, RigidBodyConstraints.None);
        var springs = new SpringCreator(spring, damper);
        var from = new Node[4];
        foreach (var (group, to) in JointGroups)
        {
            for (var i = 0; i < group.Length; i++)
            {
                from[i] = bones[group[i]];
            }

            springs.CreateMultiToOne(from, bones[to]);
        }
    }
}
