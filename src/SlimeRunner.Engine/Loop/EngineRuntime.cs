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
/// The most recently made runtime is <see cref="Current"/>, which static helpers such as <see cref="GameTime"/> read.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;

    public EngineRuntime(ulong seed = 0, int screenWidth = 750, int screenHeight = 1334)
    {
        Scene = new Scene(this);
        Random = new SharedRandom(seed);
        ScreenSize = new Vector2(screenWidth, screenHeight);
        _current = this;
        Physics = new PhysicsWorld(this);
        PointerRouter = new PointerRouter(this);
    }

    /// <summary>The runtime static helpers read; the last one made.</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>True when a runtime exists.</summary>
    public static bool HasCurrent => _current is not null;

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

    public ExceptionPolicy ExceptionPolicy { get; set; } = ExceptionPolicy.Rethrow;

    /// <summary>Component faults caught under <see cref="ExceptionPolicy.LogAndContinue"/>.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Where engine log lines go (default: standard output); hosts replace it to collect or silence them.</summary>
#pragma warning disable RS0030 // the one default route to the console, so a bare runtime still shows its faults
    public Action<string> Log { get; set; } = Console.WriteLine;
#pragma warning restore RS0030

    /// <summary>Typed services the platform offers (haptics, packaged files, app paths); see <see cref="Services"/>.</summary>
    public ServiceRegistry Services { get; } = new();

    internal static bool ShouldCatch(Component c, Exception e)
    {
        var rt = c.IsDestroyed ? _current : (c.Node.Scene?.Runtime ?? _current);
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
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }
}
