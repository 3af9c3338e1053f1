/*
 * Gives the replay reader damaged, cut, oversized and unusual input and checks that its refusals
 * name the place and the cause, with a few sound recordings that must read back. Most tests start
 * from SavedText, a small recording saved by ReplayLog itself, alter it as text, store it with
 * Write and expect ReplayLog.Load to throw a ReplayException. The later ones hand ReplayFile.Read
 * a function that opens a stream, which lets the two stream classes at the end play an endless
 * source or count the bytes read. Files live in a temporary folder owned by the test instance and
 * removed by Dispose.
 */
using System.Globalization;
using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Replay;

/// <summary>Replay files a user may hand the program: damaged, cut, edited or hostile ones.</summary>
public sealed class ReplayFileRobustnessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixed file names below never clash
    /// between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("replay-robust").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A recording of three frames with one key and its end state, as the recorder saves it.</summary>
    private string SavedText()
    {
        // Saved, this makes nine lines: format, build, seed, screen, three frames, end state and
        // total. The line numbers in the test data depend on that layout, so adding a frame or an
        // end-state entry here shifts them.
        var log = new ReplayLog { Build = "b1", Seed = 7, ScreenWidth = 450, ScreenHeight = 800 };
        log.Frames.Add(new ReplayFrame(1f / 60f, new InputFrame { PointerPosition = new(10, 20) }, [], []));
        log.Frames.Add(new ReplayFrame(1f / 60f, new InputFrame { PointerPosition = new(11, 21), PointerHeld = true, PointerPressed = true }, [Key.Space], []));
        log.Frames.Add(new ReplayFrame(1f / 60f, new InputFrame { PointerPosition = new(12, 22), PointerHeld = true }, [], [Key.Right]));
        log.EndState["level"] = "1";
        var path = Path.Combine(_dir, "saved.replay");
        log.Save(path);
        return File.ReadAllText(path);
    }

    /// <summary>
    /// Every call overwrites the same case.replay, so whatever still reads from an earlier call's
    /// path must be done before the next one. The text goes out as UTF-8 with its line ends
    /// unchanged.
    /// </summary>
    private string Write(string text)
    {
        var path = Path.Combine(_dir, "case.replay");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The saved text with its third line (a header or frame line, 1-based) replaced.</summary>
    private string WithLine(int number, string line)
    {
        // The saved text ends in a newline, so the split yields an empty last item and the join
        // puts that newline back. Without it the reader would report the last line as cut off. The
        // total line is not recomputed to match the edit.
        var lines = SavedText().Split('\n').ToList();
        lines[number - 1] = line;
        return string.Join('\n', lines);
    }

    // Line 4 is the screen line, line 5 the first frame: "f LENGTH X Y FLAGS SCROLL [KEYS] [h KEYS]".
    [Theory]
    [InlineData(4, "screen -5 -7", "bad value at line 4: the screen width -5 is outside 16–8192 pixels")]
    [InlineData(4, "screen 2147483647 800", "bad value at line 4: the screen width 2147483647 is outside 16–8192 pixels")]
    [InlineData(4, "screen 100000 100000", "bad value at line 4: the screen width 100000")]
    [InlineData(4, "screen 450 15", "bad value at line 4: the screen height 15")]
    [InlineData(4, "screen 450 8193", "bad value at line 4: the screen height 8193")]
    [InlineData(4, "screen 450", "damaged at line 4: the line ends before the screen height")]
    [InlineData(5, "f NaN 10 20 0 0", "bad value at line 5: the frame length NaN s is outside 0–1 s")]
    [InlineData(5, "f Infinity 10 20 0 0", "bad value at line 5: the frame length Infinity s")]
    [InlineData(5, "f -Infinity 10 20 0 0", "bad value at line 5: the frame length -Infinity s")]
    [InlineData(5, "f -0.016 10 20 0 0", "bad value at line 5: the frame length -0.016 s")]
    [InlineData(5, "f -1E-09 10 20 0 0", "bad value at line 5: the frame length -1E-09 s")]
    [InlineData(5, "f 1.5 10 20 0 0", "bad value at line 5: the frame length 1.5 s")]
    [InlineData(5, "f 1e39 10 20 0 0", "bad value at line 5: the frame length Infinity s")]
    [InlineData(5, "f 0.016 NaN 20 0 0", "bad value at line 5: the pointer x NaN is not a finite number")]
    [InlineData(5, "f 0.016 10 -Infinity 0 0", "bad value at line 5: the pointer y -Infinity is not a finite number")]
    [InlineData(5, "f 0.016 1e30 20 0 0", "bad value at line 5: the pointer x 1E+30")]
    [InlineData(5, "f 0.016 10 20 8 0", "bad value at line 5: the pointer flags '8' are not a number from 0 to 7")]
    [InlineData(5, "f 0.016 10 20 -1 0", "bad value at line 5: the pointer flags '-1'")]
    [InlineData(5, "f 0.016 10 20 2147483648 0", "bad value at line 5: the pointer flags '2147483648'")]
    [InlineData(5, "f 0.016 10 20 0 NaN", "bad value at line 5: the scroll NaN")]
    [InlineData(5, "f 0.016 10 20 0 0 999", "bad value at line 5: '999' is not a key this game knows")]
    [InlineData(5, "f 0.016 10 20 0 0 h -3", "bad value at line 5: '-3' is not a key this game knows")]
    [InlineData(5, "f 0.016 10 20 0 0 0", "bad value at line 5: '0' is not a key this game knows")]
    [InlineData(5, "f 0.016 10 20", "damaged at line 5: the line ends before the pointer flags")]
    [InlineData(5, "f 0.016 10 20 0 0 h 32 h 32", "damaged at line 5: the held keys are listed twice")]
    [InlineData(3, "seed -1", "damaged at line 3: the seed '-1' is not a whole number from 0 to 18446744073709551615.")]
    [InlineData(9, "total -1 0000000000000000", "damaged at line 9: the frame count '-1' is not a whole number from 0 to 9223372036854775807.")]
    [InlineData(2, "build", "damaged at line 2: the line ends before the build id")]
    [InlineData(8, "end level", "damaged at line 8: the end-state entry 'level' is not key=value")]
    [InlineData(8, "end =1", "damaged at line 8: the end-state entry '=1' is not key=value")]
    [InlineData(8, "end", "damaged at line 8: the line ends before the end-state entry")]
    [InlineData(8, "end level=1 extra", "damaged at line 8: 'extra' follows the last field")]
    [InlineData(8, "c 2 0123456789abcdef", "bad value at line 8: a checkpoint at frame 2")]
    [InlineData(5, "c 60 0123456789abcdef", "bad value at line 5: a checkpoint at frame 60")]
    [InlineData(9, "f 0.016 10 20 0 0", "damaged at line 9: a frame after the end state")]
    [InlineData(8, "screen 450 800", "damaged at line 8: a second 'screen' line")]
    [InlineData(8, "wobble 1", "damaged at line 8: 'wobble' is not a replay entry")]
    [InlineData(9, "total 3 0000000000000000", "damaged at line 9: the checksum does not match the lines before it")]
    [InlineData(9, "total 3 12", "damaged at line 9: the checksum '12' is not 16 hexadecimal digits")]
    [InlineData(9, "total 4 0000000000000000", "incomplete: line 9 records 4 frames, but the file holds 3")]
    [InlineData(1, "slime-runner-replay 99", "has format '99' at line 1; this build reads format 3")]
    [InlineData(1, "slime-runner-rePlay 2", "is not a Slime Runner replay: line 1")]
    public void A_damaged_or_out_of_range_line_is_refused_naming_the_line_and_what_is_wrong(int line, string text, string message)
    {
        // The edit also breaks the checksum on the last line, so a message about an earlier line
        // shows that lines are judged as they are read, before the total. On the total line the
        // count comes first: "total 4" with a wrong checksum is reported as incomplete. A length
        // of 1e39 overflows a float to Infinity and is refused by the range check.
        var e = Assert.Throws<ReplayException>(() => ReplayLog.Load(Write(WithLine(line, text))));
        // The expected text is often just the start of the message, hence the search instead of
        // equality; the whole message is shown when it fails.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_saved_text_reads_back_as_a_whole_recording()
    {
        var text = SavedText();
        // The closing newline marks the last line as complete; the cut-off cases below rely on it.
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        var lines = text.TrimEnd('\n').Split('\n');
        Assert.Equal(9, lines.Length); // the cases above address these lines
        Assert.StartsWith("total 3 ", lines[^1], StringComparison.Ordinal);
        var log = ReplayLog.Load(Write(text));
        Assert.Equal(3, log.Frames.Count);
        // One key goes into the pressed list of the second frame and another into the held list of
        // the third, so swapping the two lists on saving or loading would show.
        Assert.Equal([Key.Space], log.Frames[1].Keys);
        Assert.Equal([Key.Right], log.Frames[2].Held);
        Assert.Equal((450, 800), (log.ScreenWidth, log.ScreenHeight));
    }

    [Fact]
    public void A_first_window_frame_of_no_time_reads_back()
    {
        // The window reports 0 s for its first frame, and the recording keeps what the game was given.
        var log = new ReplayLog { Build = "b1", Seed = 1 };
        // Zero is the inclusive lower end of the accepted 0–1 s; the damaged cases above refuse
        // even -1E-09.
        log.Frames.Add(new ReplayFrame(0f, default, [], []));
        var path = Path.Combine(_dir, "first.replay");
        log.Save(path);
        Assert.Equal(0f, ReplayLog.Load(path).Frames[0].Length);
    }

    /// <summary>Cuts of a saved recording: at a line end, after the header only, inside a line.</summary>
    [Theory]
    [InlineData(8, true, "incomplete: it ends at line 8 without its closing 'total' line")]
    [InlineData(7, true, "incomplete: it ends at line 7 without its closing 'total' line")]
    [InlineData(4, true, "incomplete: it ends at line 4 without its closing 'total' line")]
    [InlineData(1, true, "incomplete: it ends at line 1 without its closing 'total' line")]
    [InlineData(6, false, "incomplete: line 6 is cut off before its end")]
    [InlineData(9, false, "incomplete: line 9 is cut off before its end")]
    public void A_recording_cut_short_is_incomplete(int lines, bool atLineEnd, string message)
    {
        var all = SavedText().Split('\n');
        // Keeps the first lines and ends them properly: with 8, all but the total line remains, so
        // nothing is damaged and only the missing total gives the cut away.
        var text = string.Join('\n', all.Take(lines)) + "\n";
        if (!atLineEnd)
        {
            text = text[..^4];
        }

        var e = Assert.Throws<ReplayException>(() => ReplayLog.Load(Write(text)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_from_before_the_frame_count_plays_and_says_it_cannot_be_checked()
    {
        // Format 1: the same lines with no closing count.
        var lines = SavedText().TrimEnd('\n').Split('\n')[..^1];
        // The total line is already gone: trimming the final newline before the split made it the
        // last item, which the range dropped. Only the format number is left to change.
        lines[0] = "slime-runner-replay 1";
        var path = Write(string.Join('\n', lines) + "\n");

        var file = ReplayFile.Read(path);
        Assert.False(file.CheckedForTruncation);
        Assert.Contains("cannot be checked for truncation", file.Notice, StringComparison.Ordinal);
        // This has to come before the next line, whose Write replaces the file that was read here.
        Assert.Equal(3, ReplayLog.From(file).Frames.Count);
        // The current format carries a total line, so it gives no such notice.
        Assert.Null(ReplayFile.Read(Write(SavedText())).Notice);
    }

    [Fact]
    public void A_line_longer_than_the_cap_is_refused_at_that_line()
    {
        var lines = SavedText().Split('\n');
        lines[4] = "f 0.016 10 20 0 0" + string.Concat(Enumerable.Repeat(" 32", 2000));
        var e = Assert.Throws<ReplayException>(() => ReplayLog.Load(Write(string.Join('\n', lines))));
        Assert.Contains("line 5 is longer than 4096 characters", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\0\0\0\0", "is not a Slime Runner replay: line 1 holds the byte 0x00")]
    [InlineData("slime-runner-replay 2\nbuild b\u00e9\n", "damaged: line 2 holds the byte 0xC3, which is not plain text")]
    public void Bytes_that_are_not_plain_text_are_refused(string text, string message)
    {
        var e = Assert.Throws<ReplayException>(() => ReplayLog.Load(Write(text)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_device_that_never_ends_is_refused_before_it_is_read()
    {
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read("/dev/zero"));
        // The exact wording is required only on Linux. Elsewhere the message is compared with
        // itself, so just the exception type counts.
        Assert.Equal(OperatingSystem.IsLinux()
            ? "Cannot read replay '/dev/zero': it is not a regular file (a pipe or device); copy it to a file first."
            : e.Message, e.Message);
    }

    [Fact]
    public void A_file_larger_than_the_cap_is_refused_before_it_is_read_naming_the_cap()
    {
        var path = Path.Combine(_dir, "huge.replay");
        // The block closes the file before Load opens it.
        using (var f = File.Create(path))
        {
            f.SetLength(ReplayFile.MaxBytes + 1); // sparse: no disk or time spent
        }

        var e = Assert.Throws<ReplayException>(() => ReplayLog.Load(path));
        // The file holds nothing but zero bytes, which would be refused as not plain text if they
        // were read. Getting the size message instead shows that the length was checked first.
        Assert.Contains("larger than 256 MB are refused", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stream_past_the_cap_is_refused_while_reading()
    {
        // A pipe or device has no length to check first: the count of bytes read stops it.
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(() => new EndlessLines(), "pipe", 1024 * 1024));
        // The third argument sets the cap for this call, 1024 * 1024 bytes, which the message
        // gives as 1 MB. The source never ends, so a reader that did not count would not return.
        Assert.Contains("'pipe' is larger than 1 MB, the most a replay may be", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_in_place_of_a_replay_is_not_read_as_a_file()
    {
        var e = Assert.Throws<ReplayException>(() => ReplayLog.Load(_dir));
        Assert.Contains("it is a folder, not a file", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Frames_are_streamed_while_they_play_not_read_at_once()
    {
        var log = new ReplayLog { Build = "b1", Seed = 1 };
        for (var i = 0; i < 20_000; i++)
        {
            // For the first 700 frames the pointer's x equals the frame's index, so the polled
            // position below tells which frame is playing.
            log.Frames.Add(new ReplayFrame(1f / 60f, new InputFrame { PointerPosition = new(i % 700, 300) }, [], []));
        }

        var path = Path.Combine(_dir, "long.replay");
        log.Save(path);
        // Makes sure the file is at least four times the 100,000 bytes allowed below; with a
        // shorter file that limit would prove nothing.
        Assert.True(new FileInfo(path).Length > 400_000);
        CountingStream? playing = null;
        var opens = 0;
        // Read opens the source through this function once for the check, and the playing input
        // opens it again. The variable is overwritten each time, so after the polls it holds the
        // stream of the play with a count of its own.
        var file = ReplayFile.Read(() =>
        {
            opens++;
            return playing = new CountingStream(File.OpenRead(path));
        }, path);
        Assert.Equal(20_000, file.FrameCount);

        using var input = new ReplayInput(file);
        var frame = new InputFrame();
        for (var i = 0; i < 100; i++)
        {
            input.Poll(ref frame);
        }

        Assert.Equal(2, opens); // the check, then the play
        // A hundred polls end on index 99: each poll moves on by exactly one frame, starting with
        // the first.
        Assert.Equal(99f, frame.PointerPosition.X);
        // The limit is far above what 100 short lines need, to leave room for buffering, but well
        // below the whole file.
        Assert.True(playing!.BytesRead < 100_000, $"read {playing.BytesRead} bytes to play 100 frames");
    }

    [Fact]
    public void A_source_that_gives_other_frames_the_second_time_stops_the_replay_saying_so()
    {
        // A pipe reads once: the play finds nothing where the check found the frames.
        var text = System.Text.Encoding.ASCII.GetBytes(SavedText());
        var opens = 0;
        // The increment takes effect after the comparison, so the first open gets the whole text
        // and later ones an empty stream, like a pipe already drained.
        var file = ReplayFile.Read(() => new MemoryStream(opens++ == 0 ? text : []), "pipe");
        using var input = new ReplayInput(file);
        // Asking whether the replay is finished is enough to find the mismatch; no frame has to be
        // polled first.
        var e = Assert.Throws<ReplayException>(() => input.Finished);
        Assert.Equal("Replay 'pipe' gave 0 frames while playing where its check found 3: it changed on the way, or it is a pipe, " +
                     "which cannot be read twice; copy it to a file first.", e.Message);
    }

    /// <summary>
    /// A source without an end: Read always reports the full count and never the 0 that means the
    /// end of a stream, so only a cap in the reader can stop it.
    /// </summary>
    private sealed class EndlessLines : Stream
    {
        private bool _started;

        // A replay's first line, then blank lines for ever.
        public override int Read(byte[] buffer, int offset, int count)
        {
            // The whole requested range is filled with newlines first, and the first read then
            // lays the format line over its start. That read needs room for the line's 22 bytes,
            // or CopyTo throws.
            buffer.AsSpan(offset, count).Fill((byte)'\n');
            if (!_started)
            {
                _started = true;
                "slime-runner-replay 2\n"u8.CopyTo(buffer.AsSpan(offset, count));
            }

            return count;
        }

        public override bool CanRead => true;
        /// <summary>
        /// Marks the stream as one whose size cannot be asked; Length and Position throw, so a
        /// reader that tried them anyway would fail the test.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Passes reads on to the inner stream and counts them. It owns that stream and closes it when
    /// it is itself disposed.
    /// </summary>
    private sealed class CountingStream(Stream inner) : Stream
    {
        public long BytesRead { get; private set; }

        /// <summary>
        /// The base class's other read methods end up here by default, so they are counted too.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = inner.Read(buffer, offset, count);
            // Adds what was really delivered, which may be less than was asked for and is 0 at the
            // end.
            BytesRead += n;
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            // Without this the file would stay open after the replay, and on Windows an open file
            // can keep the temporary folder from being deleted.
            inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
