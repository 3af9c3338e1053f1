namespace SlimeRunner.Engine;

/// <summary>
/// A read-only stream over a picture's bytes whose position never leaves the data. The decoding library skips
/// segments by seeking; a damaged length would move a plain stream past its end, where the library never sees the
/// end of the data and loops for ever, or before its start, where the seek throws.
/// </summary>
internal sealed class ClampedReadStream(byte[] data) : MemoryStream(data, writable: false)
{
    public override long Position
    {
        get => base.Position;
        set => base.Position = Math.Clamp(value, 0, Length);
    }

    public override long Seek(long offset, SeekOrigin loc)
    {
        var from = loc switch
        {
            SeekOrigin.Begin => 0,
            SeekOrigin.Current => Position,
            _ => Length,
        };
        return base.Seek(Math.Clamp(from + offset, 0, Length), SeekOrigin.Begin);
    }
}
