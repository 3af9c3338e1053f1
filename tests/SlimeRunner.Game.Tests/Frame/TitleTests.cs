using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

public sealed class TitleTests : GameFixture
{
    /// <summary>Relative luminance of an sRGB colour, as the WCAG contrast formula defines it.</summary>
    internal static double Luminance(Color c)
    {
        static double Linear(float channel) =>
            channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    internal static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_title_is_outlined_with_a_colour_that_contrasts_at_least_four_and_a_half_to_one()
    {
        var title = Host.Find("The-UI/Canvas/WaitPanel/Title").GetComponent<UiText>()!;
        var sky = Value.follow_camera.Node.GetComponent<Engine.Camera>()!.BackgroundColor;

        Assert.True(title.outline_width >= 3f);
        Assert.Equal(1f, title.outline_color.A);
        var against_outline = Contrast(title.color, title.outline_color);
        Assert.True(against_outline >= 4.5, $"title against its outline {against_outline:F2} : 1");
        // The outline is what meets the sky, so it must stand out from the sky too.
        var outline_against_sky = Contrast(title.outline_color, sky);
        Assert.True(outline_against_sky >= 4.5, $"outline against the sky {outline_against_sky:F2} : 1");
    }
}
