/*
 * Checks that several pointer edges inside one frame are handled separately and in order. Most
 * tests build a button, replace the runtime's input source with an EdgeSource, queue edges and
 * step once, so the click count shows how the router treated the sequence. The first test uses the
 * host's scripted tap instead, and the last feeds an InputState directly, to see how edges are
 * made from plain flags.
 */
using System.Numerics;

namespace SlimeRunner.Engine.Tests.UI;

/// <summary>
/// Presses and releases that all fall between two frames (a quick tap, a double tap) reach the pointer router one by
/// one, in order, where each happened.
/// </summary>
public sealed class QueuedEdgeTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Feeds a fixed list of edges in the next frame, as a device that saw them between two polls would.</summary>
    private sealed class EdgeSource : IInputSource
    {
        /// <summary>
        /// Filled by a test and emptied by Poll, so the edges reach one frame only.
        /// </summary>
        public readonly List<PointerEdge> Next = [];
        /// <summary>
        /// Keeps its value from frame to frame until a test changes it, unlike the edges.
        /// </summary>
        public bool HeldAfter;

        public void Poll(ref InputFrame frame)
        {
            // The list in the frame may be null, and then the edges are left out while held state
            // and position are still set.
            frame.PointerEdges?.AddRange(Next);
            frame.PointerHeld = HeldAfter;
            if (Next.Count > 0)
            {
                // The frame reports the place of the last edge; with no edges the position already
                // in the frame stays.
                frame.PointerPosition = Next[^1].Position;
            }

            // Without this the next step would deliver the same edges again.
            Next.Clear();
        }
    }

    /// <summary>
    /// The button made below is centred at (375, 250) and covers y 200 to 300, so the first point
    /// is inside and the second well outside.
    /// </summary>
    private static readonly Vector2 OnButton = new(375f, 250f);
    private static readonly Vector2 OffButton = new(375f, 900f);

    private UiButton Button()
    {
        // Steps once on the host's own input, before a test swaps in its source.
        var button = _ui.Button("StartButton", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(300f, 100f));
        _ui.Host.Step();
        return button;
    }

    private static PointerEdge Press(Vector2 at) => new(PointerEdgeKind.Press, at);

    private static PointerEdge Release(Vector2 at) => new(PointerEdgeKind.Release, at);

    [Fact]
    public void A_press_and_a_release_scripted_before_one_frame_click_the_button()
    {
        var button = Button();
        _ui.Host.Input.Tap(OnButton.X, OnButton.Y);
        _ui.Host.Step();

        Assert.Equal(1, button.ClickCount);
        Assert.False(button.IsPressed);
        Assert.False(_ui.Host.Runtime.Input.PointerHeld);
    }

    /// <summary>
    /// The columns are the description, the edges, whether the pointer is held afterwards, and the
    /// expected clicks.
    /// </summary>
    public static TheoryData<string, PointerEdge[], bool, int> Sequences => new()
    {
        { "a double tap inside one frame clicks twice", [Press(OnButton), Release(OnButton), Press(OnButton), Release(OnButton)], false, 2 },
        { "a release elsewhere does not click", [Press(OnButton), Release(OffButton)], false, 0 },
        { "a press elsewhere released on the button does not click", [Press(OffButton), Release(OnButton)], false, 0 },
        { "a tap off the button then one on it clicks once", [Press(OffButton), Release(OffButton), Press(OnButton), Release(OnButton)], false, 1 },
        { "a press left held waits for its release", [Press(OnButton)], true, 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Edges_of_one_frame_are_routed_in_order_at_their_own_points(string what, PointerEdge[] edges, bool heldAfter, int clicks)
    {
        var button = Button();
        var source = new EdgeSource { HeldAfter = heldAfter };
        _ui.Host.Runtime.InputSource = source;
        source.Next.AddRange(edges);
        _ui.Host.Step();

        // Assert.True is used because it takes a message, so a failure names the sequence.
        Assert.True(clicks == button.ClickCount, what);
        // Only the row that ends with the button held expects it to look pressed.
        Assert.Equal(heldAfter, button.IsPressed);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_end_the_old_press_and_start_the_new_one()
    {
        var button = Button();
        var source = new EdgeSource { HeldAfter = true };
        _ui.Host.Runtime.InputSource = source;
        source.Next.Add(Press(OnButton));
        _ui.Host.Step();

        // The pointer is held before and after this frame, so the held state alone shows no
        // change; only the edges reveal that one press ended and another began.
        source.Next.AddRange([Release(OnButton), Press(OnButton)]);
        _ui.Host.Step();
        Assert.Equal(1, button.ClickCount);
        Assert.True(button.IsPressed);

        source.HeldAfter = false;
        source.Next.Add(Release(OnButton));
        _ui.Host.Step();
        Assert.Equal(2, button.ClickCount);
    }

    /// <summary>
    /// The columns are pressed, released, held and the expected order. With both flags set, the
    /// held state decides: not held at the end means a tap, press then release; held means an old
    /// press ended and a new one began, release then press.
    /// </summary>
    public static TheoryData<bool, bool, bool, PointerEdgeKind[]> FlagFrames => new()
    {
        { true, false, true, [PointerEdgeKind.Press] },
        { false, true, false, [PointerEdgeKind.Release] },
        { true, true, false, [PointerEdgeKind.Press, PointerEdgeKind.Release] },
        { true, true, true, [PointerEdgeKind.Release, PointerEdgeKind.Press] },
    };

    /// <summary>Sources that only set the two flags (the autopilot, a replay) still get one edge of each, ending held as reported.</summary>
    [Theory]
    [MemberData(nameof(FlagFrames))]
    public void A_source_with_only_flags_gets_edges_ordered_by_the_held_state(bool pressed, bool released, bool held, PointerEdgeKind[] expected)
    {
        var input = new InputState();
        // The edge list is present but empty, so the edges checked below can only come from the
        // flags.
        var frame = new InputFrame { PointerPressed = pressed, PointerReleased = released, PointerHeld = held, PointerEdges = [] };
        input.Sample(in frame);

        Assert.Equal(expected, input.PointerEdges.Select(e => e.Kind));
        Assert.Equal((pressed, released), (input.PointerPressed, input.PointerReleased));
    }
}
