using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.SoftBody;

/// <summary>A bare scene to put bones in; one physics step per frame.</summary>
public abstract class SoftBodyFixture : IDisposable
{
    protected SoftBodyFixture()
    {
        Host = new HeadlessHost(frameLength: GameClock.FixedStep);
        SlimeRunner.Content.FightLayers.Name(Host.Runtime.Layers);
        World = new Node("World", Host.Scene);
    }

    protected HeadlessHost Host { get; }

    protected Node World { get; }

    /// <summary>Bones named "b0", "b1", … at the given local positions under <see cref="World"/>.</summary>
    protected Node[] Bones(params Vector3[] positions)
    {
        var bones = new Node[positions.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i] = new Node("b" + i, World) { LocalPosition = positions[i] };
        }

        return bones;
    }

    protected Node[] Bones(int count)
    {
        var positions = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            positions[i] = new Vector3(i, 0f, 0f);
        }

        return Bones(positions);
    }

    /// <summary>Every joint in the scene's bones, with the index of the bone it sits on and of the bone it pulls toward.</summary>
    protected static List<(int From, int To, SpringJoint Joint)> JointsOf(Node[] bones)
    {
        var joints = new List<(int, int, SpringJoint)>();
        for (var i = 0; i < bones.Length; i++)
        {
            foreach (var joint in bones[i].GetComponents<SpringJoint>())
            {
                joints.Add((i, Array.FindIndex(bones, b => ReferenceEquals(b.GetComponent<RigidBody>(), joint.ConnectedBody)), joint));
            }
        }

        return joints;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
