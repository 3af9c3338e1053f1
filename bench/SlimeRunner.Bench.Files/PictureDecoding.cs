using BenchmarkDotNet.Attributes;
using SlimeRunner.Engine;

namespace SlimeRunner.Bench.Files;

/// <summary>Decoding one 512 × 512 picture of each kind to RGBA, as the loader's worker threads do.</summary>
[MemoryDiagnoser]
public class PictureDecoding
{
    private byte[] _png = [];
    private byte[] _jpg = [];
    private byte[] _progressive = [];

    [GlobalSetup]
    public void Setup()
    {
        _png = File.ReadAllBytes(Picture("picture-512.png"));
        _jpg = File.ReadAllBytes(Picture("picture-512.jpg"));
        _progressive = File.ReadAllBytes(Picture("picture-512-progressive.jpg"));
    }

    /// <summary>RGBA, 8 bits a sample.</summary>
    [Benchmark]
    public Texture Png() => Decode(_png);

    /// <summary>Baseline, 4:2:0, quality 90.</summary>
    [Benchmark]
    public Texture Jpg() => Decode(_jpg);

    /// <summary>Progressive (10 scans), 4:2:0, quality 90.</summary>
    [Benchmark]
    public Texture ProgressiveJpg() => Decode(_progressive);

    private static string Picture(string name) => Path.Combine(AppContext.BaseDirectory, "Pictures", name);

    private static Texture Decode(byte[] data) =>
        PictureDecoder.TryDecode(data, "bench", out var texture, out var error) ? texture : throw new InvalidOperationException(error);
}
