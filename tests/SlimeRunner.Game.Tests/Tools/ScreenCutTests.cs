using System.Text.RegularExpressions;
using SlimeRunner.Content;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Tools;

public sealed partial class ScreenCutTests : ToolsFixture
{
    public ScreenCutTests()
    {
        new Node("Tools", Host.Scene).AddComponent<ScreenCut>();
        Host.Step();
    }

    [GeneratedRegex("^750x1334_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\.png$")]
    private static partial Regex FileName();

    /// <summary>
    /// Needs a capture to have happened: with no saved path the last-item index throws.
    /// </summary>
    private string Press()
    {
        Host.PressKey(Key.Space);
        Host.Step();
        return Capture.Paths[^1];
    }

    [Fact]
    public void Space_saves_into_a_folder_per_screen_size_beside_the_assets_and_logs_it()
    {
        // Idle frames first, to show that nothing is saved or frozen without the key.
        Host.RunFrames(10);
        Assert.Empty(Capture.Paths);
        Assert.Equal(1f, GameTime.TimeScale);

        var path = Press();
        var folder = Root + "/Project/SlimeRunner_Screenshot/750x1334";
        var file = path[(folder.Length + 1)..];
        // The slice above used only the folder's length, so joining the parts again proves that
        // the path really begins with that folder.
        Assert.Equal(folder + "/" + file, path);
        Assert.Matches(FileName(), file);
        Assert.Equal("***截图成功:" + file + "  |***存放路径" + folder + "  |***该尺寸数量1", Assert.Single(Log));
        Assert.Equal(0f, GameTime.TimeScale);
    }

    /// <summary>
    /// The second press arrives while the time scale is 0, so the key must still be read in a
    /// frozen game.
    /// </summary>
    [Fact]
    public void Two_presses_give_two_names_and_counts_one_apart_while_the_game_stays_frozen()
    {
        var first = Press();
        var timeAfterFirst = GameTime.Now;
        Host.RunFrames(5);
        var second = Press();

        Assert.NotEqual(first, second);
        Assert.EndsWith("该尺寸数量1", Log[0], StringComparison.Ordinal);
        Assert.EndsWith("该尺寸数量2", Log[1], StringComparison.Ordinal);
        Assert.Equal(timeAfterFirst, GameTime.Now);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    /// <summary>
    /// The match is case-sensitive and on every occurrence, and whatever follows stays in place; a
    /// path without "Assets" is used as it is.
    /// </summary>
    [Theory]
    [InlineData("/Project/Assets", "/Project/SlimeRunner_Screenshot/750x1334")]
    [InlineData("/Project/Assets/Sub", "/Project/SlimeRunner_Screenshot/750x1334/Sub")]
    [InlineData("/A/Assets/B/Assets", "/A/SlimeRunner_Screenshot/750x1334/B/SlimeRunner_Screenshot/750x1334")]
    [InlineData("/build/data", "/build/data")]
    [InlineData("/build/assets", "/build/assets")]
    public void The_folder_replaces_every_assets_part_of_the_data_path(string dataPath, string folder)
    {
        // Set after the tool has started, so the path has to be looked up at the press.
        UseDataPath(Root + dataPath);
        var path = Press();
        Assert.Equal(Root + folder, path[..path.LastIndexOf('/')]);
        Assert.True(Directory.Exists(Root + folder));
    }

    /// <summary>
    /// Slashes, backslashes, colons and control characters are dropped, and so are parts that are
    /// only "." or "..". Dots inside a longer part stay, as in "Slime..Runner". If nothing is left,
    /// as with "./..//.", the name becomes "App".
    /// </summary>
    [Theory]
    [InlineData("../../Evil", "Evil")]
    [InlineData("Slime/Runner\\2.0", "SlimeRunner2.0")]
    [InlineData("C:Game", "CGame")]
    [InlineData("..", "App")]
    [InlineData(".", "App")]
    [InlineData("./..//.", "App")]
    [InlineData("Slime/../Runner", "SlimeRunner")]
    [InlineData("Slime\\..\\..\\Runner", "SlimeRunner")]
    [InlineData("Slime Runner", "Slime Runner")]
    [InlineData("Slime.Runner 2.0", "Slime.Runner 2.0")]
    [InlineData("Slime..Runner", "Slime..Runner")]
    [InlineData(".Slime", ".Slime")]
    [InlineData("Slime\nRunner\t\u0000\u007f", "SlimeRunner")]
    [InlineData("v1.2:beta/3", "v1.2beta3")]
    public void A_product_name_cannot_move_the_folder_elsewhere(string productName, string usedName)
    {
        UseDataPath(Assets, productName);
        var path = Press();
        Assert.Equal(Root + "/Project/" + usedName + "_Screenshot/750x1334", path[..path.LastIndexOf('/')]);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_saves_and_logs_nothing_but_still_freezes()
    {
        // The data path is a file, so no folder can be opened under it.
        var blocker = Root + "/blocker";
        File.WriteAllText(blocker, "");
        UseDataPath(blocker + "/Assets");

        // Press cannot be used here, because it expects a saved path.
        Host.PressKey(Key.Space);
        Host.Step();

        Assert.Empty(Capture.Paths);
        Assert.Empty(Log);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Fact]
    public void The_game_scene_of_a_development_run_has_the_screenshot_key()
    {
        using var host = new HeadlessHost();
        var capture = new StandInCapture();
        // The services go in before the scene loads, so the game's components find them from their
        // first frame.
        host.Runtime.Services.Set<IScreenCapture>(capture);
        host.Runtime.Services.Set<IAppInfo>(new AppInfoValues(Assets, "SlimeRunner"));
        host.Runtime.Log = _ => { };
        GameScene.Load(host.Runtime);
        ToolsContent.AddDevelopmentTools(host.Scene);
        host.RunFrames(3);

        host.PressKey(Key.Space);
        host.Step();

        Assert.Single(capture.Paths);
        // The fixture's own host is alive as well, so the scale is read from this host's clock.
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
    }
}
