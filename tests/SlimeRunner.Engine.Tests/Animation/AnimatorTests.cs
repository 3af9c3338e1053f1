/*
 * Runs an animator inside a headless host and checks both its parameters and the poses it writes
 * to nodes. Most tests build the rig, add it to the host's scene, set a parameter and step frames,
 * because poses and state weights are read only after the host has advanced. The controller has
 * run and die states driven by bools, and four idles on layer 1 driven by an integer. The host is
 * created per test and disposed with it, so no scene or clock state carries over.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.Animation;

/// <summary>A slime-like rig: the animator on "Slime", a child "Body" that clips move, and a child "Hat" no clip touches.</summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Position clips are offsets from this rest pose, not absolute positions: the bob's 0.2 puts
    /// the body at Y = 0.5 + 0.2 = 0.7.
    /// </summary>
    private static readonly Vector3 BodyRest = new(0f, 0.5f, 0f);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static AnimatorController SlimeController()
    {
        var bob = new AnimationClip("run_bob")
            .Position("Body", (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0.2f, 0f)), (0.5f, Vector3.Zero));
        var die = new AnimationClip("die", loop: false)
            .Rotation("Body", (0f, Vector3.Zero), (0.5f, new Vector3(90f, 0f, 0f)))
            .Scale("Body", (0f, Vector3.One), (0.5f, new Vector3(1.2f, 0.5f, 1.2f)));
        var controller = new AnimatorController("slime")
            .AddBool("run")
            .AddBool("die")
            .AddInt("perform_code", 1);
        // The fade of 0.2 s is what the weight tests count in frames; the states below have no
        // fade, so they reach full weight in one step.
        controller.AddState("run", bob, AnimatorCondition.IfBool("run"), fadeSeconds: 0.2f);
        controller.AddState("die", die, AnimatorCondition.IfBool("die"), fadeSeconds: 0f);
        // Each idle holds a constant X equal to its code, so the body's X tells which idle is
        // playing. The idles leave Y alone, which lets the run tests check the bob's height while
        // idle1 plays by default.
        for (var code = 1; code <= 4; code++)
        {
            var idle = new AnimationClip("idle" + code)
                .Position("Body", (0f, new Vector3(code, 0f, 0f)), (1f, new Vector3(code, 0f, 0f)));
            controller.AddState("idle" + code, idle, AnimatorCondition.IfInt("perform_code", code), layer: 1, fadeSeconds: 0f);
        }

        return controller;
    }

    /// <summary>
    /// The controller is optional so that a test can run the animator with none. The root is
    /// returned outside any scene; the caller adds it or uses it as a template.
    /// </summary>
    private static Node Slime(out Animator animator, AnimatorController? controller = null)
    {
        var root = new Node("Slime");
        var body = new Node("Body", root) { LocalPosition = BodyRest };
        _ = new Node("Hat", body) { LocalPosition = new Vector3(0f, 1f, 0f) };
        animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return root;
    }

    [Fact]
    public void Names_hash_to_fixed_values()
    {
        // Exact numbers are pinned because callers may keep hashes; string.GetHashCode could not
        // pass, as .NET varies it from process to process.
        Assert.Equal(718098122, Animator.StringToHash("run"));
        Assert.Equal(51854022, Animator.StringToHash("perform_code"));
        Assert.NotEqual(Animator.StringToHash("aim"), Animator.StringToHash("win"));
    }

    [Fact]
    public void Parameters_set_by_hash_read_by_name_and_the_other_way()
    {
        var root = Slime(out var animator, SlimeController());
        _host.Scene.AddRoot(root);
        var run = Animator.StringToHash("run");

        Assert.Equal(1, animator.GetInteger("perform_code"));
        Assert.False(animator.GetBool(run));
        animator.SetBool(run, true);
        animator.SetInteger("perform_code", 3);

        Assert.True(animator.GetBool("run"));
        Assert.Equal(3, animator.GetInteger(Animator.StringToHash("perform_code")));
        // An undeclared name reads as false, and setting one is accepted and stored, as "walk"
        // shows.
        Assert.False(animator.GetBool("never_declared"));
        animator.SetBool("walk", true);
        Assert.True(animator.GetBool(Animator.StringToHash("walk")));
    }

    [Fact]
    public void An_animator_without_a_controller_still_keeps_its_values()
    {
        var root = Slime(out var animator);
        _host.Scene.AddRoot(root);

        animator.SetBool("attack", true);
        _host.RunFrames(3);

        Assert.True(animator.GetBool("attack"));
        Assert.Equal(BodyRest, root.Find("Body")!.LocalPosition);
    }

    [Fact]
    public void A_bool_fades_its_clip_in_and_out_over_the_fade_time()
    {
        var root = Slime(out var animator, SlimeController());
        _host.Scene.AddRoot(root);
        var body = root.Find("Body")!;
        _host.Step();

        animator.SetBool("run", true);
        // A frame is 1/60 s, so 6 frames are 0.1 s, half of the 0.2 s fade. Nine more make 15
        // frames, or 0.25 s, past the end of the fade.
        _host.RunFrames(6);
        Assert.Equal(0.5f, animator.GetStateWeight("run"), 2);
        _host.RunFrames(9);
        Assert.Equal(1f, animator.GetStateWeight("run"));
        // 0.25 s into the bob: at its top.
        Assert.Equal(BodyRest.Y + 0.2f, body.LocalPosition.Y, 2);

        animator.SetBool("run", false);
        _host.RunFrames(6);
        // The range is wide because only a half-done fade-out matters here; after 16 frames, about
        // 0.27 s, the weight must be exactly 0 and the body back at rest height.
        Assert.InRange(animator.GetStateWeight("run"), 0.4f, 0.6f);
        _host.RunFrames(10);
        Assert.Equal(0f, animator.GetStateWeight("run"));
        Assert.Equal(BodyRest.Y, body.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void An_int_picks_one_idle_of_its_layer(int code)
    {
        var root = Slime(out var animator, SlimeController());
        _host.Scene.AddRoot(root);

        animator.SetInteger("perform_code", code);
        // One step is enough for exact weights of 1 and 0, because the idles have no fade.
        _host.Step();

        for (var other = 1; other <= 4; other++)
        {
            Assert.Equal(other == code ? 1f : 0f, animator.GetStateWeight("idle" + other));
        }

        Assert.Equal(code, root.Find("Body")!.LocalPosition.X, 4);
    }

    [Fact]
    public void A_one_shot_clip_holds_its_last_pose()
    {
        var root = Slime(out var animator, SlimeController());
        _host.Scene.AddRoot(root);
        var body = root.Find("Body")!;

        animator.SetBool("die", true);
        // The clip lasts 0.5 s, so 1.5 s is three times its length and a looping clip would have
        // wrapped.
        _host.RunSeconds(1.5f);

        var tilt = Quaternion.Concatenate(Euler.ToQuaternion(90f, 0f, 0f), Quaternion.Identity);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1 rather than the components.
        Assert.True(MathF.Abs(Quaternion.Dot(tilt, body.LocalRotation)) > 0.9999f);
        Assert.Equal(new Vector3(1.2f, 0.5f, 1.2f), body.LocalScale);
    }

    [Fact]
    public void Nodes_no_clip_moves_are_left_to_game_code()
    {
        var root = Slime(out var animator, SlimeController());
        _host.Scene.AddRoot(root);
        var hat = root.Find("Body/Hat")!;
        animator.SetBool("run", true);

        // The hat is moved after the clip has been switched on, so an animator that wrote to every
        // node would put it back within the ten frames.
        hat.LocalPosition = new Vector3(0f, 3f, 0f);
        _host.RunFrames(10);

        Assert.Equal(new Vector3(0f, 3f, 0f), hat.LocalPosition);
    }

    [Fact]
    public void Copies_keep_their_own_parameters_and_move_their_own_nodes()
    {
        var template = Slime(out _, SlimeController());
        var a = _host.Scene.Instantiate(template);
        var b = _host.Scene.Instantiate(template);
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;

        // Both copies come from one controller, so a value stored there instead of in each
        // animator would show up in the second copy as well.
        animA.SetInteger("perform_code", 4);
        _host.Step();

        Assert.Equal(1, animB.GetInteger("perform_code"));
        Assert.Equal(4f, a.Find("Body")!.LocalPosition.X, 4);
        Assert.Equal(1f, b.Find("Body")!.LocalPosition.X, 4);
        // The template is never added to the scene, and playing its copies must not move its own
        // body.
        Assert.Equal(BodyRest, template.Find("Body")!.LocalPosition);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_pose()
    {
        var root = Slime(out var animator, SlimeController());
        _host.Scene.AddRoot(root);
        animator.SetBool("run", true);
        // Frame 20 is partway down the bob, and 7 more frames are not a whole 30-frame loop, so a
        // clock that still ran would change the height.
        _host.RunFrames(20);
        var before = root.Find("Body")!.LocalPosition;

        _host.Runtime.Clock.TimeScale = 0f;
        _host.RunFrames(7);

        Assert.Equal(before, root.Find("Body")!.LocalPosition);
    }
}
