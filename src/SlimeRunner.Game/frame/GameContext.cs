using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Everything the game holds for one running game: the anchors of <see cref="Value"/>, the singletons' published
/// instances, the main runner, the observer's lists, the timer pool and the bullets' rest shape. One per
/// <see cref="EngineRuntime"/>, kept in its <see cref="EngineRuntime.GameState"/>: two games in one process share
/// nothing. The static names the game reads (<c>Value.follow_camera</c>, <c>PanelController.instance</c>,
/// <c>TimerEvent.GetTimerEvent</c>…) are accessors to the context of the runtime running on the calling thread.
/// </summary>
public sealed class GameContext
{
    private readonly Dictionary<Type, Component> _singletons = [];

    private GameContext(EngineRuntime runtime)
    {
        Runtime = runtime;
        settings = new GameSettings(runtime);
        controls = new GameControls(settings);
        runtime.InputMapping = controls;
    }

    public EngineRuntime Runtime { get; }

    // The anchors (see Value).
    public Node project_main = null!;
    public Node project_canvas = null!;
    public Node project_resources = null!;
    public RunnerFollowCamera follow_camera = null!;
    public Node move_panel = null!;
    public AutoMovePanel auto_move_panel = null!;
    public PressMovePanel press_move_panel = null!;
    public TimerEvent timer_event1 = null!;
    public TimerEvent timer_event2 = null!;

    /// <summary>The player the player manager created at start-up.</summary>
    public Player? main_runner;

    /// <summary>The in-session switches of the pause panel (reduce motion, frame rate, sound).</summary>
    public GameSettings settings { get; }

    /// <summary>The action layer and its binding table: what keys, pads and the pointer mean in this game.</summary>
    public GameControls controls { get; }

    // The observer's lists (see GameObserver).
    public Action? ManagersResetHandle;
    public Action? IndividualityResetHandle;
    public Action? GeneralHandle;
    public TimerEvent? public_timer_event;

    /// <summary>What the follow effect on <see cref="public_timer_event"/> moves and ends (made on first use).</summary>
    internal GameObserver.FollowFX? follow_fx;

    /// <summary>The pool of timer events; empty at start, only grows.</summary>
    public List<TimerEvent> timer_event_list { get; } = [];

    /// <summary>Spring joints that tied a boss part to a wall and were switched off at a reset, kept for the next tie.</summary>
    public List<SpringJoint> spare_tie_joints { get; } = new(16);

    /// <summary>The slime bullets' rest shape: the local position of every bone of the template.</summary>
    public Vector3[] bone_pos_array = [];

    /// <summary>The context of the runtime running on this thread (made on first use).</summary>
    public static GameContext Current => Of(EngineRuntime.Current);

    /// <summary>The context of <paramref name="runtime"/>, made on first use.</summary>
    public static GameContext Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GameState is GameContext context)
        {
            return context;
        }

        context = new GameContext(runtime);
        runtime.GameState = context;
        return context;
    }

    /// <summary>Gives <paramref name="runtime"/> a fresh, empty context; the scene load calls it before it builds the scene.</summary>
    public static GameContext Renew(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.GameState = null;
        return Of(runtime);
    }

    /// <summary>The published instance of singleton type <typeparamref name="T"/>, or none.</summary>
    internal T? GetSingleton<T>() where T : Component => _singletons.TryGetValue(typeof(T), out var c) ? (T)c : null;

    internal void SetSingleton<T>(T? instance) where T : Component
    {
        if (instance is null)
        {
            _singletons.Remove(typeof(T));
        }
        else
        {
            _singletons[typeof(T)] = instance;
        }
    }
}
