using System.Globalization;
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop.Tests;

/// <summary>
/// Nothing the fight draws over the scene shows through the pause panel or the end cards: the program plays level 1
/// on seed 1 without steering (too few shots, so the sight is up and the boss comes), pauses in the fight, resumes and
/// waits for the failure card, once as it is and once with the overlay pictures left out. Inside the pause panel's
/// card and the end card the two runs must match pixel for pixel; just before the pause the sight must show, or the
/// comparison proved nothing. Fails, never skips, where Xvfb is missing: CI installs it.
/// </summary>
public sealed class FightOverlayPixelTests : IDisposable
{
    private const int Width = 450;
    private const int Height = 800;
    private const long BeforePause = 1755;
    private const long PauseAt = 1760;
    private const long PausedFrame = 1770;
    private const long ResumeAt = 1780;
    private const long CardFrame = 2300;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slime-fight-overlay-" + Guid.NewGuid().ToString("N"));

    public FightOverlayPixelTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_pause_panel_and_the_end_card_hide_the_fights_overlay_completely()
    {
        Assert.True(VirtualDisplay.Server is not null, "The drawing comparison needs Xvfb (apt-get install -y xvfb): " + VirtualDisplay.Missing);
        // A display each: a window that loses the focus to the other pauses, and the two runs would part.
        using var first = new VirtualDisplay();
        using var second = new VirtualDisplay();
        await Task.WhenAll(Task.Run(() => Play(first, "with", "")), Task.Run(() => Play(second, "without", "--no-overlay")));
        var (pauseCard, endCard) = Cards();

        var whole = new Rect(0f, 0f, Width, Height);
        var sight = Differing(Picture("with", "fight"), Picture("without", "fight"), whole);
        Assert.True(sight > 50, $"the fight before the pause showed no sight ({sight} pixels differ): the comparison proves nothing");

        var paused = Differing(Picture("with", "paused"), Picture("without", "paused"), pauseCard);
        Assert.True(paused == 0, $"{paused} pixels of the pause panel's card {pauseCard} show the fight's overlay");

        var card = Picture("with", "card");
        Assert.True(DistinctColours(card, endCard) > 20, "the end card is not up in the compared frame");
        var ended = Differing(card, Picture("without", "card"), endCard);
        Assert.True(ended == 0, $"{ended} pixels of the end card {endCard} show the fight's overlay");
    }

    /// <summary>The pause panel's card and the failure card, where the game lays them out at this window size.</summary>
    private static (Rect Pause, Rect End) Cards()
    {
        using var host = new HeadlessHost(seed: 1, screenWidth: Width, screenHeight: Height);
        GameScene.Load(host.Runtime);
        host.Step();
        return (UiLayout.ScreenRectOf(host.Find("The-UI/PauseCanvas/PausePanel/Card")),
            UiLayout.ScreenRectOf(host.Find("The-UI/Canvas/EndPanel/FailEnd/Card")));
    }

    private void Play(VirtualDisplay display, string mode, string option)
    {
        var args = new List<string>
        {
            "--seed", "1", "--fixed-step", "--window", $"{Width}x{Height}", "--music", "off",
            "--press-key-at", "30:Enter", "--press-key-at", $"{PauseAt}:Escape", "--press-key-at", $"{ResumeAt}:Escape",
            "--capture-at", $"{BeforePause}:{PathOf(mode, "fight")}", "--capture-at", $"{PausedFrame}:{PathOf(mode, "paused")}", "--capture-at", $"{CardFrame}:{PathOf(mode, "card")}",
        };
        if (option.Length > 0)
        {
            args.Add(option);
        }

        var run = ProgramRun.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(run.ExitCode == 0, $"the run {mode} the overlay ended with {run.ExitCode}: {run.Error}");
    }

    private string PathOf(string mode, string moment) => Path.Combine(_folder, $"{mode}-{moment}.png");

    private Texture Picture(string mode, string moment)
    {
        var path = PathOf(mode, moment);
        Assert.True(File.Exists(path), $"the run {mode} the overlay saved no picture of the {moment}");
        Assert.True(PictureDecoder.TryDecode(File.ReadAllBytes(path), moment, out var picture, out var error), error);
        Assert.True(picture.Width == Width && picture.Height == Height, $"the {moment} picture is {picture.Width}x{picture.Height}");
        return picture;
    }

    /// <summary>Pixels inside <paramref name="area"/> (y down from the top) where a colour channel differs.</summary>
    private static int Differing(Texture a, Texture b, Rect area)
    {
        var count = 0;
        Each(a, area, i =>
        {
            if (a.Pixels[i] != b.Pixels[i] || a.Pixels[i + 1] != b.Pixels[i + 1] || a.Pixels[i + 2] != b.Pixels[i + 2])
            {
                count++;
            }
        });
        return count;
    }

    private static int DistinctColours(Texture t, Rect area)
    {
        var colours = new HashSet<int>();
        Each(t, area, i => colours.Add(t.Pixels[i] | t.Pixels[i + 1] << 8 | t.Pixels[i + 2] << 16));
        return colours.Count;
    }

    private static void Each(Texture t, Rect area, Action<int> pixel)
    {
        var x0 = Math.Max(0, (int)MathF.Ceiling(area.X));
        var y0 = Math.Max(0, (int)MathF.Ceiling(area.Y));
        var x1 = Math.Min(t.Width, (int)MathF.Floor(area.XMax));
        var y1 = Math.Min(t.Height, (int)MathF.Floor(area.YMax));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                pixel((y * t.Width + x) * 4);
            }
        }
    }
}
