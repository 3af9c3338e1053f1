using System.Text;

namespace SlimeRunner.Desktop;

/// <summary>
/// The program's console streams, guarded: a standard output whose reader went away (<c>| head</c>) stops the run
/// quietly (<see cref="RunStop"/>) instead of throwing from the next line, and a closed error stream is ignored.
/// </summary>
internal static class ConsoleLines
{
    private static Timer? _watch;

    /// <summary>Wraps both streams and watches the output's pipe; called once at the start of the program.</summary>
    public static void Install()
    {
        Console.SetOut(new Guarded(Console.Out, () => RunStop.Request(RunStop.OutputClosedCode)));
        Console.SetError(new Guarded(Console.Error, () => { }));
        // The runtime drops writes to a pipe nobody reads any more without a word, so a run piped into "head" would
        // play on to its end unseen: the pipe is asked a few times a second whether its reader went away.
        if (OperatingSystem.IsLinux() && Console.IsOutputRedirected)
        {
            _watch = new Timer(_ => WatchOutput(), null, 250, 250);
        }
    }

    private static unsafe void WatchOutput()
    {
        var fd = stackalloc PollFd[1];
        fd[0] = new PollFd { Fd = 1 };
        try
        {
            // POLLERR on a pipe's writing end: its reading end is closed.
            if (Poll(fd, 1, 0) == 1 && (fd[0].Returned & 0x8) != 0)
            {
                RunStop.Request(RunStop.OutputClosedCode);
                _watch?.Dispose();
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _watch?.Dispose();
        }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "poll")]
    private static extern unsafe int Poll(PollFd* fds, nuint count, int timeout);

    /// <summary>One line on the error stream.</summary>
    public static void Error(string line) => Console.Error.WriteLine(line);

    /// <summary>A writer that drops everything after its stream failed, telling <c>closed</c> once.</summary>
    private sealed class Guarded(TextWriter inner, Action closed) : TextWriter
    {
        private bool _closed;

        public override Encoding Encoding => inner.Encoding;

        public override IFormatProvider FormatProvider => inner.FormatProvider;

        public override string NewLine
        {
#pragma warning disable CS8765 // the base's setter accepts null too
            set => inner.NewLine = value;
#pragma warning restore CS8765
            get => inner.NewLine;
        }

        public override void Write(char value) => Guard(() => inner.Write(value));

        public override void Write(string? value) => Guard(() => inner.Write(value));

        public override void Write(ReadOnlySpan<char> buffer)
        {
            if (_closed)
            {
                return;
            }

            try
            {
                inner.Write(buffer);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close_();
            }
        }

        public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

        public override void WriteLine() => Guard(inner.WriteLine);

        public override void Flush() => Guard(inner.Flush);

        private void Guard(Action write)
        {
            if (_closed)
            {
                return;
            }

            try
            {
                write();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A closed descriptor (">&-") comes as "access denied" wrapping "bad file descriptor".
                Close_();
            }
        }

        private void Close_()
        {
            _closed = true;
            closed();
        }
    }
}
