/*
 * Tests how a FileRequest travels from Send, through a background read, to its delivery on the
 * main thread. The packaged files hand their reads to a ManualWork, so a test decides when, and in
 * which order, reads finish. Finishing a read is not enough: the host must then step a frame
 * before the request shows its result and runs its callbacks. Most tests thus send, run the work,
 * step and assert; the thread pool test swaps in files that read on real threads and polls
 * instead.
 */
namespace SlimeRunner.Engine.Tests.Files;

public sealed class FileRequestTests : IDisposable
{
    private readonly AssetFolderFixture _folder = new();
    private readonly ManualWork _work = new();
    private readonly HeadlessHost _host = new();

    public FileRequestTests()
    {
        // Installed before a test sends anything. xUnit builds a new instance of the class for
        // each test, so folder, work queue and host are not shared between tests.
        _host.Runtime.Services.Set<IPackagedFiles>(new FolderPackagedFiles(_folder.Assets, _work.Schedule));
    }

    public void Dispose()
    {
        // The host goes before the folder that its packaged files read from.
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_request_completes_in_the_update_stage_of_the_frame_after_its_read_finished()
    {
        var watcher = new Node("Watcher", _host.Scene).AddComponent<DoneWatcher>();
        var request = watcher.Request = FileRequest.GetText(AssetFolderFixture.At("a.txt")).Send();

        // Five frames pass with the read still queued, which shows that frames alone do not
        // complete a request.
        _host.RunFrames(5);
        Assert.False(request.IsDone);
        Assert.Equal(FileRequestResult.InProgress, request.Result);
        Assert.Equal(1, _host.Runtime.FileRequestsInFlight);

        _work.RunAll();
        // Finished in the background, but the main thread sees it only from the next frame on.
        Assert.False(request.IsDone);
        Assert.Null(request.Text);

        _host.Step();
        // The watcher's own Update saw the request done in the very frame just stepped, so
        // delivery comes before that Update and not a frame later.
        Assert.Equal(_host.Runtime.Clock.FrameCount, watcher.FirstFrameSeenDone);
        Assert.Equal(FileRequestResult.Success, request.Result);
        Assert.Equal("first", request.Text);
        Assert.Equal(0, _host.Runtime.FileRequestsInFlight);
    }

    [Fact]
    public void Requests_finishing_between_two_frames_are_delivered_in_the_order_they_finished()
    {
        var order = new List<string>();
        var names = new[] { "a.txt", "Sub/b.txt", "bom.txt" };
        foreach (var name in names)
        {
            FileRequest.GetText(AssetFolderFixture.At(name)).Send().WhenDone(r => order.Add(r.Text!));
        }

        // The index counts the reads still waiting, so it shifts as they leave: from [a, b, bom],
        // Run(1) takes b, Run(1) on [a, bom] takes bom, and Run(0) takes a. The finishing order
        // thus differs from the sending order.
        _work.Run(1); // b.txt
        _work.Run(1); // bom.txt
        _work.Run(0); // a.txt
        _host.Step();

        Assert.Equal(["second", "héllo", "first"], order);
    }

    [Fact]
    public void Results_by_kind()
    {
        var text = FileRequest.GetText(AssetFolderFixture.At("bom.txt")).Send();
        var bytes = FileRequest.GetBytes(AssetFolderFixture.At("Sub/b.txt")).Send();
        var png = FileRequest.GetTexture(AssetFolderFixture.At("Sub/c.png")).Send();
        var jpg = FileRequest.GetTexture(AssetFolderFixture.At("Sub/d.jpg")).Send();
        _work.RunAll();
        _host.Step();

        // The file starts with a byte-order mark, which must not show up as a first character of
        // the text.
        Assert.Equal("héllo", text.Text);
        Assert.Equal("second"u8.ToArray(), bytes.Bytes);
        Assert.Null(bytes.Text);
        // The texture is named after the last part of the location, without its folder.
        Assert.Equal((45, 29, "c.png"), (png.Texture!.Width, png.Texture.Height, png.Texture.Name));
        Assert.Equal((45, 29), (jpg.Texture!.Width, jpg.Texture.Height));
        Assert.All([text, bytes, png, jpg], r => Assert.Null(r.Error));
    }

    /// <summary>
    /// A name that leaves the folder fails just like a missing file, at the reading step. The fake
    /// picture is read successfully and fails only when decoded, hence the other result.
    /// </summary>
    [Theory]
    [InlineData("missing.png", FileRequestResult.ConnectionError, "is not in the assets folder")]
    [InlineData("../secret.txt", FileRequestResult.ConnectionError, "is not in the assets folder")]
    [InlineData("Sub/fake.png", FileRequestResult.DataProcessingError, "neither a PNG nor a JPG")]
    public void Failed_requests_say_why_and_carry_no_picture(string name, FileRequestResult result, string reason)
    {
        var request = FileRequest.GetTexture(AssetFolderFixture.At(name)).Send();
        _work.RunAll();
        _host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(result, request.Result);
        Assert.Null(request.Texture);
        Assert.Contains(reason, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        var request = FileRequest.GetText(AssetFolderFixture.At("a.txt")).Send();
        // The first read has not been run yet, so a second Send is refused even while the request
        // is in flight.
        var e = Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Contains("make a new one", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_faulty_callback_is_logged_when_the_game_keeps_going()
    {
        var log = new List<string>();
        _host.Runtime.Log = log.Add;
        _host.Runtime.ExceptionPolicy = ExceptionPolicy.LogAndContinue;
        var calledAfter = false;
        var request = FileRequest.GetText(AssetFolderFixture.At("a.txt")).Send();
        // Both callbacks are due in the same step, and the throwing one was sent first. The second
        // must still run, and one log line must carry both the exception's message and the file's
        // name.
        request.WhenDone(_ => throw new InvalidOperationException("boom"));
        FileRequest.GetText(AssetFolderFixture.At("a.txt")).Send().WhenDone(_ => calledAfter = true);
        _work.RunAll();
        _host.Step();

        Assert.True(calledAfter);
        Assert.Contains(log, l => l.Contains("boom", StringComparison.Ordinal) && l.Contains("a.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void Reads_on_the_thread_pool_complete_across_frames()
    {
        // Replaces the files set in the constructor. With no scheduler passed in, the reads do not
        // wait for ManualWork.
        _host.Runtime.Services.Set<IPackagedFiles>(new FolderPackagedFiles(_folder.Assets));
        var requests = Enumerable.Range(0, 8).Select(_ => FileRequest.GetTexture(AssetFolderFixture.At("Sub/d.jpg")).Send()).ToList();

        // Real threads: give them wall time between frames, with a generous bound that only a hang reaches.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (requests.Any(r => !r.IsDone) && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(1);
            _host.Step();
        }

        // If the time limit ended the loop, an unfinished request is still InProgress and fails
        // here.
        Assert.All(requests, r => Assert.Equal(FileRequestResult.Success, r.Result));
        Assert.Equal(0, _host.Runtime.FileRequestsInFlight);
    }

    /// <summary>Notes the first frame whose update sees its request done.</summary>
    private sealed class DoneWatcher : Component
    {
        public FileRequest? Request { get; set; }

        /// <summary>
        /// Stays -1 until the request is seen done; after that the guard in Update keeps the first
        /// frame from being overwritten.
        /// </summary>
        public long FirstFrameSeenDone { get; private set; } = -1;

        protected override void Update()
        {
            if (FirstFrameSeenDone < 0 && Request is { IsDone: true })
            {
                FirstFrameSeenDone = GameTime.FrameCount;
            }
        }
    }
}
