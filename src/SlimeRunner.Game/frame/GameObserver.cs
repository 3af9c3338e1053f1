using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The game's event hub: the reset lists a new attempt fires, a one-shot list, and the follow effect service.
/// Managers and actors never call each other's resets; every reset goes through these lists.
/// </summary>
public static class GameObserver
{
    private static GameContext C => GameContext.Current;

    /// <summary>Every objects manager's ResetObjects, in the order the managers were created.</summary>
    public static Action? ManagersResetHandle { get => C.ManagersResetHandle; set => C.ManagersResetHandle = value; }

    /// <summary>Resets of single actors (the slime gun, the boss), added when each starts.</summary>
    public static Action? IndividualityResetHandle { get => C.IndividualityResetHandle; set => C.IndividualityResetHandle = value; }

    /// <summary>One-shot list, emptied each time it is fired.</summary>
    public static Action? GeneralHandle { get => C.GeneralHandle; set => C.GeneralHandle = value; }

    /// <summary>The owned timer event that moves the follow effect.</summary>
    public static TimerEvent? public_timer_event { get => C.public_timer_event; set => C.public_timer_event = value; }

    public static void Init() => public_timer_event = TimerEvent.GenerateTimerEvent();

    public static void ManagersReset() => ManagersResetHandle?.Invoke();

    public static void IndividualReset() => IndividualityResetHandle?.Invoke();

    public static void UseGeneralHandle()
    {
        var c = C;
        var handlers = c.GeneralHandle;
        c.GeneralHandle = null;
        handlers?.Invoke();
    }

    /// <summary>
    /// Plays the particle effect on <paramref name="FX"/>, moves it with <paramref name="follow_object"/> in every
    /// physics step for <paramref name="fx_valid_time"/> seconds, then stops it and calls <paramref name="FXEndHandle"/>.
    /// A second call before the first ends takes the one public event over.
    /// </summary>
    public static void UseFollowFX(Node FX, Node follow_object, float fx_valid_time, Action? FXEndHandle)
    {
        var effect = FX.GetComponent<ParticleEffect>();
        if (effect == null || public_timer_event == null)
        {
            return;
        }

        effect.Play();
        var follow = C.follow_fx ??= new FollowFX();
        follow.Set(FX, follow_object, effect, FXEndHandle);
        public_timer_event.DoTimerDoSet(follow.move, fx_valid_time, follow.end, TimerEventMode.Fixed);
    }

    /// <summary>
    /// The follow effect under way. There is one public event, so one of these serves every call (a bomb blast per
    /// contact must not make new handlers); a call that takes the event over sets it anew.
    /// </summary>
    internal sealed class FollowFX
    {
        private Node? _fx;
        private Node? _follow_object;
        private ParticleEffect? _effect;
        private Action? _fx_end_handle;

        public FollowFX()
        {
            move = Move;
            end = End;
        }

        public Action move { get; }

        public Action end { get; }

        public void Set(Node FX, Node follow_object, ParticleEffect effect, Action? FXEndHandle)
        {
            _fx = FX;
            _follow_object = follow_object;
            _effect = effect;
            _fx_end_handle = FXEndHandle;
        }

        private void Move() => _fx!.Position = _follow_object!.Position;

        private void End()
        {
            var handle = _fx_end_handle;
            _fx_end_handle = null;
            _effect!.Stop();
            handle?.Invoke();
        }
    }
}
