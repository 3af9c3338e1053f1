/*
 * Keeps the scene's components in per-phase lists and runs their start, update and overlay calls.
 * Register files a component just before its creation step, and QueueStart lines it up for
 * RunStarts. RunPhase then calls only components in the Started state that are active and enabled.
 * Destroyed components stay listed until FlushDestroyed has the lists compacted at the end of the
 * frame.
 */
namespace SlimeRunner.Engine;

// Phase lists: each holds the components whose type overrides that phase, in the order they were created.
public sealed partial class Scene
{
    private static readonly Predicate<Component> IsGone = static c => c.IsDestroyed;

    private readonly List<Component> _all = [];
    private readonly List<Component> _fixed = [];
    private readonly List<Component> _update = [];
    private readonly List<Component> _late = [];
    private readonly List<Component> _overlay = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    private bool _needsCompaction;

    /// <summary>Number of live components in the scene.</summary>
    public int ComponentCount => _all.Count;

    internal void Register(Component c)
    {
        _all.Add(c);
        var p = c.Phases;
        if ((p & ComponentPhases.FixedUpdate) != 0)
        {
            _fixed.Add(c);
        }

        if ((p & ComponentPhases.Update) != 0)
        {
            _update.Add(c);
        }

        if ((p & ComponentPhases.LateUpdate) != 0)
        {
            _late.Add(c);
        }

        if ((p & ComponentPhases.Overlay) != 0)
        {
            _overlay.Add(c);
        }
    }

    internal void QueueStart(Component c)
    {
        // The StartQueued flag keeps a component from being in the queue twice.
        if (c.State == ComponentState.Created && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>Start stage: starts every queued component that is active and enabled, including ones queued by other starts.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // Starts run from a batch, so one that queues more does not change the list being
            // walked: if A's start queues B, the first round runs A and the while loop makes a
            // second for B.
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                // Cleared before the check, so a component passed over as inactive can be queued
                // again by a later QueueStart.
                c.StartQueued = false;
                if (c.State == ComponentState.Created && c.IsActiveAndEnabled)
                {
                    c.RunStart();
                }
            }

            _startBatch.Clear();
        }
    }

    internal void RunFixedUpdates() => RunPhase(_fixed, ComponentCall.FixedUpdate);

    internal void RunUpdates(bool paused = false) => RunPhase(_update, ComponentCall.Update, paused);

    internal void RunLateUpdates(bool paused = false) => RunPhase(_late, ComponentCall.LateUpdate, paused);

    internal void RunOverlays() => RunPhase(_overlay, ComponentCall.Overlay);

    /// <summary>
    /// Walks by index because a call may append through Register, which would make a foreach throw.
    /// </summary>
    private static void RunPhase(List<Component> list, ComponentCall call, bool paused = false)
    {
        // Components added during the pass are not started yet and are skipped by the state check.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.State == ComponentState.Started && c.IsActiveAndEnabled && (!paused || c.RunsWhilePaused))
            {
                c.Call(call);
            }
        }
    }

    /// <summary>
    /// Only sets a flag, since removing entries at once could shift the indexes RunPhase is
    /// walking.
    /// </summary>
    internal void NoteDestroyed() => _needsCompaction = true;

    private void CompactPhaseLists()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        // RemoveAll preserves the order of what remains, so the lists stay in creation order.
        _all.RemoveAll(IsGone);
        _fixed.RemoveAll(IsGone);
        _update.RemoveAll(IsGone);
        _late.RemoveAll(IsGone);
        _overlay.RemoveAll(IsGone);
    }

    private void ClearPhaseLists()
    {
        _all.Clear();
        _fixed.Clear();
        _update.Clear();
        _late.Clear();
        _overlay.Clear();
        _startQueue.Clear();
    }
}
