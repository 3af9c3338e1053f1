using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Keeps its node on <see cref="point"/>: same world position and world angles every frame.</summary>
public sealed class TestSpring : Component
{
    public Node? point;

    protected override void Update()
    {
        if (point == null)
        {
            return;
        }

        Node.Position = point.Position;
        Node.EulerAngles = point.EulerAngles;
    }
}
