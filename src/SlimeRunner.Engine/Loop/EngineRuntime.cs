using System.Numerics;

namespace SlimeRunner.Engine;

/// <summary>How a fault thrown by a component is handled.</summary>
public enum ExceptionPolicy
{
    /// <summary>The exception leaves the frame (tests, soak runs that must see every fault).</summary>
    Rethrow,

    /// <summary>The exception is logged and counted, and the frame goes on (the shipped game).</summary>
    LogAndContinue,
}

/// <summary>
/// One running game: scene, clock, shared random generator, input and the systems the frame loop drives.
/// A host (headless or desktop) makes one and calls <see cref="RunFrame"/> once per frame.
/// Static helpers such as <see cref="GameTime"/> read <see cref="Current"/>: the runtime running on the calling
/// thread. Several runtimes may live in one process, each on its own thread, fully apart.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    [ThreadStatic]
    private static EngineRuntime? t_current;

    private uint _particleSeed = 0x9E3779B9u;

    /// <summary>Makes a runtime; it becomes the current one of the calling thread until another is made or entered there.</summary>
    public EngineRuntime(ulong seed = 0, int screenWidth = 750, int screenHeight = 1334)
    {
        Scene = new Scene(this);
        Random = new SharedRandom(seed);
        ScreenSize = new Vector2(screenWidth, screenHeight);
        t_current = this;
        Physics = new PhysicsWorld(this);
        PointerRouter = new PointerRouter(this);
    }

    /// <summary>
    /// The runtime static helpers read: the one whose frame or scene load runs on this thread (see <see cref="Enter"/>),
    /// else the last one made on this thread.
    /// </summary>
    public static EngineRuntime Current => t_current ?? throw new InvalidOperationException("No engine runtime is running on this thread.");

    /// <summary>True when this thread has a current runtime.</summary>
    public static bool HasCurrent => t_current is not null;

    /// <summary>
    /// Makes this runtime the current one of the calling thread until the returned scope is disposed, which brings
    /// the previous one back, and makes the calling thread its <see cref="GameThread"/>: the hand-over point of a
    /// runtime made on another thread (a scene loaded on a worker). <see cref="RunFrame"/> makes the runtime current
    /// itself but takes nothing over; a scene load or a test step outside the frame that runs component code uses this.
    /// </summary>
    public CurrentScope Enter()
    {
        GameThread.TakeOver();
        return MakeCurrent();
    }

    private CurrentScope MakeCurrent()
    {
        var previous = t_current;
        t_current = this;
        return new CurrentScope(previous);
    }

    /// <summary>
    /// The thread that owns this runtime's frame and scene: the one that made it, until another <see cref="Enter"/>s
    /// it. Debug builds check the frame and every scene change against it.
    /// </summary>
    public GameThread GameThread { get; } = new("this runtime's frame and scene");

    /// <summary>The scope <see cref="Enter"/> opens; disposing it restores the thread's previous runtime.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly EngineRuntime? _previous;

        internal CurrentScope(EngineRuntime? previous) => _previous = previous;

        public void Dispose() => t_current = _previous;
    }

    /// <summary>
    /// Game state of this runtime that the engine never reads: the game keeps its context here, so two games in one
    /// process share nothing. Set by the game's scene load.
    /// </summary>
    public object? GameState { get; set; }

    public Scene Scene { get; }

    public GameClock Clock { get; } = new();

    public SharedRandom Random { get; }

    public InputState Input { get; } = new();

    public FrameTimings Timings { get; } = new();

    /// <summary>Screen (window) size in pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>The physics world; every runtime starts with its own <see cref="PhysicsWorld"/>.</summary>
    public IPhysicsSystem? Physics { get; set; }

    /// <summary>Pointer routing to UI buttons and 2D colliders; every runtime starts with its own <see cref="Engine.PointerRouter"/>.</summary>
    public IPointerRouter? PointerRouter { get; set; }

    /// <summary>The drawing backend; none when headless.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The host's input; none means no input at all.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>
    /// The game's action layer: called in the input stage right after <see cref="Input"/> took the frame's raw input,
    /// in every host alike, so the window, headless runs and replays turn the same device input into the same actions.
    /// </summary>
    public IInputMapping? InputMapping { get; set; }

    public ExceptionPolicy ExceptionPolicy { get; set; } = ExceptionPolicy.Rethrow;

    /// <summary>Component faults caught under <see cref="ExceptionPolicy.LogAndContinue"/>.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Where engine log lines go (default: standard output); hosts replace it to collect or silence them.</summary>
#pragma warning disable RS0030 // the one default route to the console, so a bare runtime still shows its faults
    public Action<string> Log { get; set; } = Console.WriteLine;
#pragma warning restore RS0030

    /// <summary>Typed services the platform offers (haptics, packaged files, app paths); see <see cref="Services"/>.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>A fresh seed for a particle effect's own random sequence; each runtime counts its own.</summary>
    internal uint NextParticleSeed()
    {
        _particleSeed = _particleSeed * 1664525u + 1013904223u;
        return _particleSeed;
    }

    internal static bool ShouldCatch(Component c, Exception e)
    {
        var rt = c.IsDestroyed ? t_current : (c.Node.Scene?.Runtime ?? t_current);
        if (rt is null || rt.ExceptionPolicy == ExceptionPolicy.Rethrow || e is StartupFailedException)
        {
            return false;
        }

        rt.ExceptionCount++;
        rt.Log($"[error] {c.GetType().Name} on '{(c.IsDestroyed ? "?" : c.Node.Name)}': {e}");
        return true;
    }

    /// <summary>Tears the scene down: every node and component counts as none afterwards.</summary>
    public void Dispose()
    {
        Scene.Teardown();
        (Physics as IDisposable)?.Dispose();
        if (ReferenceEquals(t_current, this))
        {
            t_current = null;
        }
    }
}
