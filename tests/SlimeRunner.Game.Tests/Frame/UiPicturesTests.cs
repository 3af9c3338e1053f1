using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Frame;

/// <summary>
/// The UI's pictures are drawn once each: the pause and controls pages repeat the same halo, row and cell, and every
/// image showing one shares its texture, so it is held and uploaded once.
/// </summary>
public sealed class UiPicturesTests
{
    [Fact]
    public void Images_showing_the_same_picture_share_one_texture_and_different_pictures_keep_their_own()
    {
        using var game = new GameFixture(clearRoad: true);
        var images = new List<UiImage>();
        var found = new List<UiImage>();
        foreach (var root in game.Host.Runtime.Scene.Roots)
        {
            root.GetComponentsInChildren(found);
            images.AddRange(found);
        }

        var shown = images.Where(i => i.sprite is not null).ToList();
        var textures = shown.Select(i => i.sprite!.Texture).Distinct().ToList();
        Assert.True(shown.Count > textures.Count + 100, $"{shown.Count} images show only {textures.Count} textures: the repeated pictures should be shared");

        // One texture for each picture: a name and size drawn twice would be two copies of the same pixels.
        var copies = textures.GroupBy(t => (t.Name, t.Width, t.Height)).Where(g => g.Count() > 1 && g.Skip(1).Any(t => t.Pixels.AsSpan().SequenceEqual(g.First().Pixels)))
            .Select(g => $"{g.Key.Name} {g.Key.Width}x{g.Key.Height} ×{g.Count()}").ToList();
        Assert.True(copies.Count == 0, "pictures held more than once: " + string.Join(", ", copies));

        // Each repeated picture still looks as drawn: the focus halo is the one every focusable row shows.
        var halos = shown.Where(i => i.sprite!.Name == "FocusHalo").ToList();
        Assert.True(halos.Count > 20, $"only {halos.Count} focus halos");
        Assert.Single(halos.Select(i => i.sprite!.Texture).Distinct());
    }
}
