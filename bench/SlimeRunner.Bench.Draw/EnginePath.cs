/*
 * Owns a runtime and its Raylib renderer, builds the BenchScene in that runtime, and advances it
 * by a fixed 1/60 s per Frame call, however long the frame really takes.
 */
using System.Numerics;
using SlimeRunner.Desktop;
using SlimeRunner.Engine;

namespace SlimeRunner.Bench.Draw;

/// <summary>The scene drawn through the engine: a runtime whose renderer is the desktop backend.</summary>
internal sealed class EnginePath : IDisposable
{
    private readonly EngineRuntime _runtime = new(seed: 1, screenWidth: 450, screenHeight: 800);
    private readonly RaylibRenderer _renderer = new();

    public EnginePath()
    {
        _runtime.Renderer = _renderer;
        Scene = new BenchScene(_runtime);
    }

    public BenchScene Scene { get; }

    public bool Lit => _renderer.Lit;

    public void Frame()
    {
        // Read anew each frame, so the runtime follows the window's current size.
        _runtime.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        _runtime.RunFrame(1f / 60f);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _runtime.Dispose();
    }
}
