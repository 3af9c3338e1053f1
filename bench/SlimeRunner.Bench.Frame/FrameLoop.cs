using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SlimeRunner.Engine;

namespace SlimeRunner.Bench.Frame;

/// <summary>Frame cost of the bare loop: 2,000 components with physics-step and frame callbacks, headless.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SuppressMessage("Design", "CA1001", Justification = "The global clean-up disposes the host.")]
public class FrameLoop
{
    private const int ComponentCount = 2000;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        var root = new Node("Bench", _host.Scene);
        for (var i = 0; i < ComponentCount; i++)
        {
            new Node("n", root).AddComponent<Spinner>();
        }

        // Past the first frames' one-time work (starts, first physics steps, pools filling).
        _host.RunFrames(300);
    }

    /// <summary>One 1/60 s frame: a physics step on most frames, and every component's updates.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>Does a little work in both callbacks, like a typical game component.</summary>
internal sealed class Spinner : Component
{
    private float _angle;

    protected override void FixedUpdate() => _angle += 0.5f;

    protected override void Update() => Node.LocalPosition = new Vector3(MathF.Sin(_angle), 0f, 0f);
}
