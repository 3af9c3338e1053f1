/*
 * Places random boxes and spheres in a Jitter world and compares the engine's overlap answer with
 * Jitter's narrow-phase answer for the same pair. Body builds each shape with a random pose, and
 * General repeats the query with a resized copy of shape A. The world is never stepped, so poses
 * stay as set, and both bodies are removed after each round.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using SlimeRunner.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SlimeRunner.Engine.Tests.Physics;

/// <summary>The closed-form overlap tests agree with Jitter's general test on random boxes and spheres.</summary>
public sealed class OverlapTestsTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Closed_form_tests_match_the_general_test(bool boxA, bool boxB)
    {
        var random = new SharedRandom(7);
        var checkedNearMisses = 0;
        for (var i = 0; i < 2000; i++)
        {
            var sizeA = new Vector3(random.Range(0.1f, 2f), random.Range(0.1f, 2f), random.Range(0.1f, 2f));
            var sizeB = new Vector3(random.Range(0.1f, 2f), random.Range(0.1f, 2f), random.Range(0.1f, 2f));
            var a = Body(boxA, sizeA, random);
            var b = Body(boxB, sizeB, random);
            var fast = OverlapTests.Overlap(a.Shapes[0], a, b.Shapes[0], b);

            // Away from touching, where the general test has its own tolerance, both must say the same.
            var grown = General(Shape(boxA, sizeA * 1.01f + new Vector3(0.002f)), a, b);
            // Only A is resized: an edge of 0.1 becomes 0.103 grown and 0.097 shrunk, so it stays
            // positive. When both sizes give one answer, the pair is clear of the touching
            // distance.
            var shrunk = General(Shape(boxA, sizeA * 0.99f - new Vector3(0.002f)), a, b);
            if (grown == shrunk)
            {
                Assert.Equal(grown, fast);
            }
            else
            {
                checkedNearMisses++;
            }

            _world.Remove(a);
            _world.Remove(b);
        }

        // Undecided pairs are skipped, so fewer than 200 of 2000 may be; otherwise the test could
        // pass with little compared.
        Assert.True(checkedNearMisses < 200);
    }

    private JBody Body(bool box, Vector3 size, SharedRandom random)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(Shape(box, size));
        body.Position = new JVector(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
        var q = Quaternion.Normalize(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
        body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
        return body;
    }

    /// <summary>
    /// A sphere reads only X as its diameter; Y and Z go unused.
    /// </summary>
    private static RigidBodyShape Shape(bool box, Vector3 size) =>
        box ? new BoxShape(size.X, size.Y, size.Z) : new SphereShape(size.X / 2f);

    private static bool General(RigidBodyShape shapeA, JBody a, JBody b)
    {
        var shapeB = b.Shapes[0];
        return NarrowPhase.Overlap(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position);
    }
}
