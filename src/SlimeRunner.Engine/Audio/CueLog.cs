using System.Globalization;

namespace SlimeRunner.Engine;

/// <summary>
/// One line per voice the mixer starts: the cue's name, the first sample it sounds at (in sample frames from the
/// start of the mix) and how many same-frame cues it stands for, separated by tabs. Writes without allocating.
/// </summary>
public sealed class CueLog(TextWriter writer) : IDisposable
{
    private readonly char[] _number = new char[24];
    private bool _headerDone;

    /// <summary>Lines written.</summary>
    public int Entries { get; private set; }

    public void Write(string cue, long firstSample, int count)
    {
        if (!_headerDone)
        {
            writer.Write("# cue\tfirst_sample\tcount\n");
            _headerDone = true;
        }

        writer.Write(cue);
        writer.Write('\t');
        WriteNumber(firstSample);
        writer.Write('\t');
        WriteNumber(count);
        writer.Write('\n');
        Entries++;
    }

    public void Dispose() => writer.Dispose();

    private void WriteNumber(long value)
    {
        if (value.TryFormat(_number, out var n, default, CultureInfo.InvariantCulture))
        {
            writer.Write(_number.AsSpan(0, n));
        }
    }
}
