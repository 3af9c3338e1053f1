/*
 * Checks loading of packaged textures and texts through background reads that the test finishes by
 * hand. A load call queues its read in Work, running the work completes it, and a later frame
 * hands the result to the handler. The constructor steps one frame so the loader has started and
 * knows its base path; loads asked before that look in the wrong place. Handlers append to the
 * lists that the assertions read.
 */
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Tools;

public sealed class StreamLoaderTests : ToolsFixture
{
    private readonly StreamLoader _loader;
    private readonly List<Texture?> _textures = [];
    private readonly List<string> _texts = [];

    public StreamLoaderTests()
    {
        _loader = new Node("Loader", Host.Scene).AddComponent<StreamLoader>();
        Host.Step();
    }

    /// <summary>Lets every read finish, then runs a few frames.</summary>
    private void FinishReads()
    {
        Work.RunAll();
        Host.RunFrames(3);
    }

    [Fact]
    public void The_base_path_is_the_packaged_assets_of_the_data_path() =>
        Assert.Equal("jar:" + Assets + "!/assets/", _loader.base_path);

    /// <summary>
    /// Only the last extension counts, and only as lower-case .png or .jpg, so "b.PNG", "e.jpeg"
    /// and "g.png.txt" are all left out.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a.png", "b.PNG", "c.txt" }, new[] { "a.png" })]
    [InlineData(new[] { "d.jpg", "e.jpeg", "f.JPG", "g.png.txt", "h.png" }, new[] { "d.jpg", "h.png" })]
    public void A_folder_load_takes_only_png_and_jpg_files_by_exact_extension(string[] files, string[] loaded)
    {
        foreach (var f in files)
        {
            // Every file is a readable picture: only the name decides.
            AddAsset("Pictures/" + f, f.Contains("jpg", StringComparison.OrdinalIgnoreCase) ? Jpg : Png);
        }

        _loader.LoadFolderTextures(_textures.Add, "Pictures");
        // One read is queued per accepted file, so the rejected ones are not even opened.
        Assert.Equal(loaded.Length, Work.Count);
        FinishReads();

        // Sorted before comparing, so the test does not depend on the order in which the folder is
        // listed.
        Assert.Equal(loaded, _textures.Select(t => t!.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_picture_arrives_on_the_main_thread_decoded()
    {
        AddAsset("one.png", Png);
        _loader.LoadOneTexture(_textures.Add, "one.png");
        // Frames alone deliver nothing while the read is still waiting in the queue.
        Host.RunFrames(3);
        Assert.Empty(_textures);

        FinishReads();
        var t = Assert.Single(_textures)!;
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, t.Pixels[4..8]); // the blue pixel, second in the top row
    }

    /// <summary>
    /// A failed read leaves the handler uncalled, whereas a completed read of bad data calls it
    /// with null.
    /// </summary>
    [Theory]
    [InlineData("missing.png")]
    [InlineData("../outside.png")]
    [InlineData("a folder.png")]
    public void A_picture_that_cannot_be_read_calls_no_handler(string name)
    {
        Directory.CreateDirectory(Path.Combine(Assets, "a folder.png"));
        // This file does exist, so its case shows that a name leading out of the assets folder is
        // refused, not just not found.
        File.WriteAllBytes(Path.Combine(Root, "Project", "outside.png"), Png);
        _loader.LoadOneTexture(_textures.Add, name);
        FinishReads();
        Assert.Empty(_textures);
    }

    /// <summary>
    /// The read succeeds and only the decoding fails, so the caller still gets its one answer, a
    /// null texture.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("empty")]
    [InlineData("cut png")]
    [InlineData("jpg named png")]
    public void A_file_read_whole_that_is_no_picture_calls_the_handler_once_with_none(string content)
    {
        AddAsset("not-a-picture.png", content switch
        {
            "text" => "not a picture"u8.ToArray(),
            "empty" => [],
            "cut png" => Png[..40],
            _ => Jpg[..30],
        });
        _loader.LoadOneTexture(_textures.Add, "not-a-picture.png");
        FinishReads();
        Assert.Equal([null], _textures);
    }

    /// <summary>
    /// Each request must carry its own handler; one shared between loads would receive both texts.
    /// </summary>
    [Fact]
    public void Two_text_loads_in_one_frame_complete_with_their_own_handlers_in_completion_order()
    {
        AddAsset("first.txt", "one"u8.ToArray());
        AddAsset("second.txt", "two"u8.ToArray());
        var calls = new List<string>();
        _loader.LoadOneText(t => calls.Add("first handler: " + t), "first.txt");
        _loader.LoadOneText(t => calls.Add("second handler: " + t), "second.txt");

        // The argument is the place in the queue, counted from zero.
        Work.Run(1); // the second read finishes first
        Host.Step();
        Assert.Equal(["second handler: two"], calls);

        Work.Run(0);
        Host.Step();
        Assert.Equal(["second handler: two", "first handler: one"], calls);
    }

    [Fact]
    public void Nothing_is_cached_and_a_missing_handler_is_no_fault()
    {
        AddAsset("note.txt", "hi"u8.ToArray());
        _loader.LoadOneText(_texts.Add, "note.txt");
        _loader.LoadOneText(_texts.Add, "note.txt");
        _loader.LoadOneText(null, "note.txt");
        _loader.LoadOneTexture(null, "missing.png");
        // The repeated name and the two null handlers each queue a read of their own.
        Assert.Equal(4, Work.Count);
        FinishReads();
        Assert.Equal(["hi", "hi"], _texts);
    }

    /// <summary>
    /// The base path is filled in at start, but the request has already fixed its path by then. The
    /// frames run in FinishReads start the loader, which is why base_path is right at the end.
    /// </summary>
    [Fact]
    public void A_load_asked_before_start_uses_the_name_alone_and_finds_nothing()
    {
        AddAsset("note.txt", "hi"u8.ToArray());
        var early = new Node("Early", Host.Scene).AddComponent<StreamLoader>();
        early.LoadOneText(_texts.Add, "note.txt");
        FinishReads();
        Assert.Empty(_texts);
        Assert.Equal("jar:" + Assets + "!/assets/", early.base_path);
    }

    [Fact]
    public void A_destroyed_loader_calls_no_more_handlers()
    {
        AddAsset("note.txt", "hi"u8.ToArray());
        _loader.LoadOneText(_texts.Add, "note.txt");
        _loader.Node.Destroy();
        // Lets the destruction take effect before the read completes, so the result arrives for a
        // loader that is gone.
        Host.Step();
        FinishReads();
        Assert.Empty(_texts);
    }

    [Fact]
    public void A_handler_may_start_another_load()
    {
        AddAsset("a.txt", "b.txt"u8.ToArray());
        AddAsset("b.txt", "end"u8.ToArray());
        _loader.LoadOneText(next => _loader.LoadOneText(_texts.Add, next), "a.txt");
        FinishReads();
        // The first round delivers "b.txt" to the handler, which queues a new read only after the
        // work has been run, so a second round is needed.
        FinishReads();
        Assert.Equal(["end"], _texts);
    }
}
