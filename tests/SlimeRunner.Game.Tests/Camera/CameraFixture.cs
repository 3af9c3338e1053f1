using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Cameras;

/// <summary>A camera node and a few target nodes in a bare scene; frames of the given length.</summary>
public abstract class CameraFixture : IDisposable
{
    protected CameraFixture(float frameLength = 1f / 60f)
    {
        Host = new HeadlessHost(frameLength: frameLength);
        CameraNode = new Node("MainCamera", Host.Scene) { Position = new Vector3(0f, 10f, -10f) };
    }

    protected HeadlessHost Host { get; }

    protected Node CameraNode { get; }

    protected Node Target(string name, Vector3 position, Vector3 euler = default)
    {
        var node = new Node(name, Host.Scene) { Position = position, EulerAngles = euler };
        return node;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
