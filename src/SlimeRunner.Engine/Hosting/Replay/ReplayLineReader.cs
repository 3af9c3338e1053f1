using System.Text;

namespace SlimeRunner.Engine;

/// <summary>
/// Reads a replay file line by line with fixed buffers: a line longer than <see cref="ReplayFile.MaxLineLength"/>,
/// a byte that is not plain printable ASCII, or more than <see cref="ReplayFile.MaxBytes"/> bytes in all stop the read
/// with a <see cref="ReplayException"/>, so no file can make it hold more than one line. Keeps an FNV-1a checksum of
/// the lines read, each line's text followed by one LF.
/// </summary>
internal sealed class ReplayLineReader : IDisposable
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    private readonly Stream _stream;
    private readonly string _name;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly char[] _line = new char[ReplayFile.MaxLineLength];
    private int _position;
    private int _length;
    private long _bytes;
    private bool _ended;
    private ulong _sum = FnvOffset;

    private readonly long _maxBytes;

    public ReplayLineReader(Stream stream, string name, long maxBytes)
    {
        _maxBytes = maxBytes;
        _stream = stream;
        _name = name;
    }

    /// <summary>1-based number of the line last read; 0 before the first.</summary>
    public long LineNumber { get; private set; }

    /// <summary>Checksum of every line before the one last read.</summary>
    public ulong ChecksumBefore { get; private set; } = FnvOffset;

    /// <summary>Checksum of every line read so far, the last one included.</summary>
    public ulong Checksum => _sum;

    /// <summary>
    /// The next line without its line end (LF, or CR LF), or false at the end of the file. <paramref name="complete"/>
    /// is false for a last line the file cut off before its LF. The span is valid until the next call.
    /// </summary>
    public bool TryReadLine(out ReadOnlySpan<char> line, out bool complete)
    {
        line = default;
        complete = false;
        if (_ended)
        {
            return false;
        }

        var n = 0;
        var any = false;
        while (true)
        {
            if (_position == _length && !Fill())
            {
                _ended = true;
                if (!any)
                {
                    return false;
                }

                break;
            }

            any = true;
            var rest = _buffer.AsSpan(_position, _length - _position);
            var lf = rest.IndexOf((byte)'\n');
            var chunk = lf < 0 ? rest : rest[..lf];
            if (n + chunk.Length > _line.Length)
            {
                throw Refuse($"line {LineNumber + 1} is longer than {ReplayFile.MaxLineLength} characters");
            }

            // Printable ASCII only; a CR is let through here and must turn out to end the line.
            for (var odd = chunk.IndexOfAnyExceptInRange((byte)0x20, (byte)0x7E); odd >= 0;)
            {
                if (chunk[odd] != (byte)'\r')
                {
                    throw Refuse($"line {LineNumber + 1} holds the byte 0x{chunk[odd]:X2}, which is not plain text");
                }

                var next = chunk[(odd + 1)..].IndexOfAnyExceptInRange((byte)0x20, (byte)0x7E);
                odd = next < 0 ? -1 : odd + 1 + next;
            }

            n += Encoding.ASCII.GetChars(chunk, _line.AsSpan(n));
            _position += chunk.Length;
            if (lf >= 0)
            {
                _position++;
                complete = true;
                break;
            }
        }

        if (complete && n > 0 && _line[n - 1] == '\r')
        {
            n--;
        }

        if (_line.AsSpan(0, n).Contains('\r'))
        {
            throw Refuse($"line {LineNumber + 1} holds a carriage return inside it");
        }

        LineNumber++;
        ChecksumBefore = _sum;
        for (var i = 0; i < n; i++)
        {
            _sum = (_sum ^ _line[i]) * FnvPrime;
        }

        _sum = (_sum ^ '\n') * FnvPrime;
        line = _line.AsSpan(0, n);
        return true;
    }

    /// <summary>The checksum a writer gives its lines, for <see cref="ReplayLog.Save(string)"/>.</summary>
    public static ulong Fold(ulong sum, string line)
    {
        foreach (var c in line)
        {
            sum = (sum ^ c) * FnvPrime;
        }

        return (sum ^ '\n') * FnvPrime;
    }

    public static ulong EmptyChecksum => FnvOffset;

    private bool Fill()
    {
        int read;
        try
        {
            read = _stream.Read(_buffer, 0, _buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ReplayException($"Cannot read replay '{_name}': {e.Message}");
        }

        _position = 0;
        _length = read;
        _bytes += read;
        if (_bytes > _maxBytes)
        {
            throw new ReplayException($"Replay '{_name}' is larger than {Megabytes(_maxBytes)}, the most a replay may be; refused.");
        }

        return read > 0;
    }

    private static string Megabytes(long bytes) =>
        bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    private ReplayException Refuse(string what) =>
        LineNumber == 0
            ? new ReplayException($"'{_name}' is not a Slime Runner replay: {what}.")
            : new ReplayException($"Replay '{_name}' is damaged: {what}.");

    public void Dispose() => _stream.Dispose();
}
