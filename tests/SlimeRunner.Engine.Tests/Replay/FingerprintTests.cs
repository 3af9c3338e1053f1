/*
 * Checks that a node with Fingerprinted set to false stays out of the scene's fingerprint, by
 * comparing fingerprints taken before and after such a node is added and moved.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Replay;

public sealed class FingerprintTests
{
    [Fact]
    public void A_node_left_out_of_the_fingerprint_changes_it_neither_by_being_there_nor_by_moving()
    {
        using var host = new HeadlessHost();
        var root = host.Scene.AddRoot(new Node("Root"));
        new Node("Child", root).LocalPosition = new Vector3(1f, 2f, 3f);
        var before = SceneFingerprint.Of(host.Scene);

        var shown = new Node("Button", root) { Fingerprinted = false };
        new Node("Icon", shown).LocalPosition = new Vector3(4f, 0f, 0f);
        // Icon carries no flag of its own, so this equality also shows that a flagged node takes
        // its children out with it.
        Assert.Equal(before, SceneFingerprint.Of(host.Scene));
        shown.LocalPosition = new Vector3(9f, 9f, 9f);
        Assert.Equal(before, SceneFingerprint.Of(host.Scene));

        // An ordinary node counts, and so does a copy of it, which keeps the flag.
        new Node("Other", root);
        Assert.NotEqual(before, SceneFingerprint.Of(host.Scene));
        var copy = host.Scene.Instantiate(shown);
        Assert.False(copy.Fingerprinted);
    }
}
