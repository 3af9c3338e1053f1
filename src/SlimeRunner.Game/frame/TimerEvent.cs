using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A small reusable scheduler: once set up it calls its per-tick handler on every tick of one phase and, when its end
/// condition is met, frees itself and then calls its end handler. Most events come from a pool that only grows; a
/// few are owned by one object for the whole run. All live on "ServeModes/Public".
/// </summary>
public sealed class TimerEvent : Component
{
    /// <summary>The kind of end condition.</summary>
    public enum HandleType
    {
        DoTimerDo = 0,
        DoCheckDo = 1,
        DoFrameDo = 2,
        None = 3,
    }

    /// <summary>One thirtieth of a second, as a 32-bit float: the length of one animation frame.</summary>
    private const float AnimFrame = 0.033333335f;

    private static readonly Func<bool> AlwaysTrue = static () => true;

    /// <summary>
    /// Game time is a 32-bit float, so 0.1 s measured in 0.02 s steps can come out a hair short; durations count as
    /// passed within this margin, far below one physics step, so five steps make 0.1 s.
    /// </summary>
    private const float TimeTolerance = 1e-4f;

    /// <summary>The current game's pool of timer events; empty at start, only grows.</summary>
    public static List<TimerEvent> timer_event_list => GameContext.Current.timer_event_list;

    public bool is_used;
    public Action? PreHandle;
    public Action? EndHandle;
    public Func<bool>? CheckHandle;

    private TimerEventMode _timer_mode = TimerEventMode.Fixed;
    private HandleType _handle_type = HandleType.None;
    private float _general_interval;
    private float _general_timer;
    private int _general_count;

    public TimerEventMode timer_mode => _timer_mode;

    public HandleType handle_type => _handle_type;

    public float general_interval => _general_interval;

    public float general_timer => _general_timer;

    public int general_count => _general_count;

    /// <summary>The first free pooled event, or a new one appended to the pool. It counts as taken only once set up.</summary>
    public static TimerEvent GetTimerEvent()
    {
        var pool = timer_event_list;
        foreach (var e in pool)
        {
            if (!e.is_used)
            {
                return e;
            }
        }

        var created = GenerateTimerEvent();
        pool.Add(created);
        return created;
    }

    /// <summary>A new event on "ServeModes/Public", outside the pool (an owned event).</summary>
    public static TimerEvent GenerateTimerEvent()
    {
        var host = Scene.Current.FindPath("ServeModes/Public")
            ?? throw new InvalidOperationException("The scene has no node \"ServeModes/Public\" to hold timer events.");
        return host.AddComponent<TimerEvent>();
    }

    public void DoTimerDoSet(Action? PreHandle, float general_interval, Action? EndHandle, TimerEventMode timer_mode)
    {
        is_used = true;
        this.PreHandle = PreHandle;
        this.EndHandle = EndHandle;
        _general_interval = general_interval;
        _general_timer = GameTime.Now;
        _timer_mode = timer_mode;
        _handle_type = HandleType.DoTimerDo;
    }

    public void DoAnimFrameDoSet(Action? PreHandle, int general_count, Action? EndHandle, TimerEventMode timer_mode) =>
        DoTimerDoSet(PreHandle, general_count * AnimFrame, EndHandle, timer_mode);

    public void DoCheckDoSet(Action? PreHandle, Func<bool> CheckHandle, Action? EndHandle, TimerEventMode timer_mode)
    {
        ArgumentNullException.ThrowIfNull(CheckHandle);
        is_used = true;
        this.PreHandle = PreHandle;
        this.CheckHandle = CheckHandle;
        this.EndHandle = EndHandle;
        _timer_mode = timer_mode;
        _handle_type = HandleType.DoCheckDo;
    }

    public void DoFrameDoSet(Action? PreHandle, int general_count, Action? EndHandle, TimerEventMode timer_mode)
    {
        is_used = true;
        this.PreHandle = PreHandle;
        this.EndHandle = EndHandle;
        _general_count = general_count;
        _timer_mode = timer_mode;
        _handle_type = HandleType.DoFrameDo;
    }

    /// <summary>Runs until switched off.</summary>
    public void DoSwitchOn(Action? PreHandle, Action? EndHandle, TimerEventMode timer_mode) =>
        DoCheckDoSet(PreHandle, AlwaysTrue, EndHandle, timer_mode);

    /// <summary>Ends a switched-on event, with its end handler when <paramref name="trigger_end_handle"/>.</summary>
    public void DoSwitchOff(bool trigger_end_handle)
    {
        if (trigger_end_handle)
        {
            EndUpdateTimer();
        }
        else
        {
            EndTimerEvent();
        }
    }

    /// <summary>Sets up a polled interval: never ticks; <see cref="TryIntervalDo"/> fires the end handler when due.</summary>
    public void IntervalDoSet(float general_interval, Action? EndHandle)
    {
        is_used = true;
        _general_interval = general_interval;
        this.EndHandle = EndHandle;
        _general_timer = GameTime.Now;
        _handle_type = HandleType.None;
    }

    /// <summary>Fires the end handler once the interval has passed, and restarts the interval from now.</summary>
    public void TryIntervalDo()
    {
        if (EndHandle is null)
        {
            return;
        }

        var now = GameTime.Now;
        if (now - _general_timer < _general_interval - TimeTolerance)
        {
            return;
        }

        _general_timer = now;
        EndHandle();
    }

    /// <summary>Ends now and then calls the end handler; the event is already free when it runs.</summary>
    public void EndUpdateTimer()
    {
        var end = EndHandle;
        EndTimerEvent();
        end?.Invoke();
    }

    /// <summary>Ends now without calling anything.</summary>
    public void EndTimerEvent()
    {
        is_used = false;
        _timer_mode = TimerEventMode.None;
        _handle_type = HandleType.None;
        PreHandle = null;
        CheckHandle = null;
        EndHandle = null;
    }

    /// <summary>One tick. The fields are read after the per-tick handler, which may end or re-set this event.</summary>
    public void TimerUpdate()
    {
        switch (_handle_type)
        {
            case HandleType.DoTimerDo:
                PreHandle?.Invoke();
                if (GameTime.Now - _general_timer >= _general_interval - TimeTolerance)
                {
                    EndUpdateTimer();
                }

                break;
            case HandleType.DoCheckDo:
                PreHandle?.Invoke();
                var check = CheckHandle;
                if (check is not null && !check())
                {
                    EndUpdateTimer();
                }

                break;
            case HandleType.DoFrameDo:
                PreHandle?.Invoke();
                _general_count--;
                if (_general_count <= 0)
                {
                    EndUpdateTimer();
                }

                break;
        }
    }

    protected override void Update()
    {
        if (_timer_mode == TimerEventMode.Normal)
        {
            TimerUpdate();
        }
    }

    protected override void FixedUpdate()
    {
        if (_timer_mode == TimerEventMode.Fixed)
        {
            TimerUpdate();
        }
    }

    protected override void LateUpdate()
    {
        if (_timer_mode == TimerEventMode.Late)
        {
            TimerUpdate();
        }
    }
}
