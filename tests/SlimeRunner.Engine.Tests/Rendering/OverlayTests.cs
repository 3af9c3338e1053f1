/*
 * Draws pictures from a component's overlay pass in a headless host, then reads back the commands
 * recorded for a given frame number to check their place, texture and lifetime.
 */
namespace SlimeRunner.Engine.Tests.Rendering;

public sealed class OverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Sight : Component
    {
        public Texture Picture = new(8, 4);
        public int Draws = 1;

        protected override void OnOverlay()
        {
            for (var i = 0; i < Draws; i++)
            {
                var w = Picture.Width;
                var h = Picture.Height;
                // All the divisions are on integers: an 8 by 4 texture gives x 100 - 2 = 98, a
                // height offset of 1 and a size of 4 by 2.
                Overlay.DrawTexture(new Rect(100 - w / 4, Overlay.ScreenHeight - 200 - h / 4, w / 2, h / 2), Picture);
            }
        }
    }

    [Fact]
    public void Pictures_recorded_in_the_overlay_pass_last_for_their_frame_only()
    {
        var sight = new Node("Gun", _host.Scene).AddComponent<Sight>();
        sight.Draws = 2;
        var world = _host.Runtime.RenderWorld;

        _host.RunFrames(3);

        var frame = _host.Runtime.Clock.FrameCount;
        var commands = world.OverlayFor(frame);
        // Three frames of two draws each still leave 2 commands for this frame, not 6.
        Assert.Equal(2, commands.Count);
        Assert.Equal(new Rect(98f, 1334f - 200f - 1f, 4f, 2f), commands[0].ScreenRect);
        Assert.Same(sight.Picture, commands[0].Texture);

        sight.Node.SetActive(false);
        _host.Step();
        Assert.Empty(world.OverlayFor(_host.Runtime.Clock.FrameCount));
    }
}
