using System.Globalization;

namespace SlimeRunner.Engine;

/// <summary>
/// One line per voice the mixer starts: the cue's name, the first sample it sounds at (in sample frames from the
/// start of the mix) and how many same-frame cues it stands for, separated by tabs. Writes without allocating. Each
/// line is flushed as it is written, so a run that is killed leaves whole lines; a write that fails stops the log
/// (a file is cut back to its last whole line) and tells <c>failed</c> once, and the mix goes on without it.
/// </summary>
public sealed class CueLog : IDisposable
{
    private readonly char[] _number = new char[24];
    private readonly TextWriter _writer;
    private readonly FileStream? _file;
    private readonly Action<Exception>? _failed;
    private long _whole;
    private bool _headerDone;
    private bool _stopped;
    private bool _closed;
    private readonly Lock _gate = new();

    /// <summary>A log written to <paramref name="writer"/>, which it disposes.</summary>
    public CueLog(TextWriter writer, Action<Exception>? failed = null)
    {
        _writer = writer;
        _failed = failed;
    }

    /// <summary>A log written to the file <paramref name="file"/>, which it disposes.</summary>
    public CueLog(FileStream file, Action<Exception>? failed = null)
        : this(new StreamWriter(file, new System.Text.UTF8Encoding(false), 4096), failed) => _file = file;

    /// <summary>Why the log stopped (one phrase, no full stop), or null while it is written whole.</summary>
    public string? Failure { get; private set; }

    /// <summary>Lines written.</summary>
    public int Entries { get; private set; }

    public void Write(string cue, long firstSample, int count)
    {
        // The device's thread logs while the game thread may close the log: after closing, lines are dropped.
        lock (_gate)
        {
            WriteLocked(cue, firstSample, count);
        }
    }

    private void WriteLocked(string cue, long firstSample, int count)
    {
        if (_stopped || _closed)
        {
            return;
        }

        try
        {
            if (!_headerDone)
            {
                _writer.Write("# cue\tfirst_sample\tcount\n");
                _headerDone = true;
            }

            _writer.Write(cue);
            _writer.Write('\t');
            WriteNumber(firstSample);
            _writer.Write('\t');
            WriteNumber(count);
            _writer.Write('\n');
            _writer.Flush();
            _whole = _file?.Position ?? 0;
            Entries++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    /// <summary>Closes the log; safe to call again, and from another thread than the writes.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            DisposeLocked();
        }
    }

    private void DisposeLocked()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_stopped)
            {
                Stop(e);
            }

            _file?.Dispose();
        }
    }

    private void Stop(Exception e)
    {
        _stopped = true;
        Failure = e.Message.TrimEnd('.');
        try
        {
            _file?.SetLength(_whole);
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
            // Left as it is.
        }

        _failed?.Invoke(e);
    }

    private void WriteNumber(long value)
    {
        if (value.TryFormat(_number, out var n, default, CultureInfo.InvariantCulture))
        {
            _writer.Write(_number.AsSpan(0, n));
        }
    }
}
