using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// One cut by a trap, pipe or ground spine: three bones of the lost body part are pulled to the touched collider's
/// "TrapPoint" every late update until the part is 3 units from it. The goods decides what happens at the end.
/// Cuts happen all along the road, so each goods keeps the cuts it made and sets a free one up for the next contact
/// (<see cref="Take"/>); the steps handed to the timer event are made once per cut object.
/// </summary>
internal sealed class CutReaction
{
    /// <summary>The cut ends in the first late update in which the part's model is at least this far from the point.</summary>
    public const float CutDistance = 3.0f;

    /// <summary>How much faster a pipe sucks each bone every tick.</summary>
    public const float InhaleStep = 0.07f;

    private readonly Node[] _bones = new Node[3];
    private readonly Vector3[] _offsets = new Vector3[3];
    private readonly Action<CutReaction> _end_steps;
    private Node _model;
    private Node? _trap_point;
    private TimerEvent? _timer_event;
    private bool _ending;

    private CutReaction(RoadGoods goods, Action<CutReaction> end_steps)
    {
        this.goods = goods;
        _end_steps = end_steps;
        _model = goods.Node;
        touched = goods.Node;
        pin = Pin;
        inhale = Inhale;
        is_near = IsNear;
        end = End;
    }

    /// <summary>Makes <paramref name="count"/> cuts for <paramref name="goods"/> ahead, when the goods is made rather than at its first contact.</summary>
    public static void MakeAhead(List<CutReaction> pool, RoadGoods goods, Action<CutReaction> end_steps, int count)
    {
        while (pool.Count < count)
        {
            pool.Add(new CutReaction(goods, end_steps));
        }
    }

    /// <summary>
    /// A cut of <paramref name="goods"/> for this contact: one of <paramref name="pool"/> that no timer event runs any
    /// more, or a new one added to it.
    /// </summary>
    /// <param name="args">The body part's skinned mesh, then the touched collider's node.</param>
    /// <param name="ReactHandle">The runner's end handler.</param>
    /// <param name="end_steps">The goods' end steps, run when the cut is over.</param>
    public static CutReaction Take(List<CutReaction> pool, RoadGoods goods, object[] args, Action? ReactHandle, Action<CutReaction> end_steps)
    {
        CutReaction? cut = null;
        foreach (var c in pool)
        {
            if (c.is_free)
            {
                cut = c;
                break;
            }
        }

        if (cut is null)
        {
            cut = new CutReaction(goods, end_steps);
            pool.Add(cut);
        }

        cut.SetUp(args, ReactHandle);
        return cut;
    }

    private void SetUp(object[] args, Action? ReactHandle)
    {
        var mesh = (SkinnedMeshRenderer)args[0];
        touched = (Node)args[1];
        _model = mesh.Node.Parent ?? throw new InvalidOperationException($"The skinned mesh \"{mesh.Node.Name}\" has no model node above it.");
        _bones[0] = _model.GetChild(2);
        _bones[1] = _model.GetChild(4);
        _bones[2] = _model.GetChild(6);
        Array.Clear(_offsets);
        _trap_point = null;
        _timer_event = null;
        react_handle = ReactHandle;
    }

    public RoadGoods goods { get; }

    public Node touched { get; private set; }

    public Action? react_handle { get; private set; }

    /// <summary>The steps as the timer event takes them, made once.</summary>
    public Action pin { get; }

    public Action inhale { get; }

    public Func<bool> is_near { get; }

    public Action end { get; }

    /// <summary>Neither run by a timer event nor ending: free for the goods' next contact.</summary>
    private bool is_free => !_ending && !(_timer_event is { is_used: true } e && ReferenceEquals(e.EndHandle, end));

    /// <summary>Finds the trap point and runs the cut on <paramref name="timer_event"/>: <paramref name="tick"/> each late update until the part is away.</summary>
    public void Run(TimerEvent timer_event, Action tick)
    {
        FindTrapPoint();
        _timer_event = timer_event;
        timer_event.DoCheckDoSet(tick, is_near, end, TimerEventMode.Late);
    }

    public IReadOnlyList<Node> bones => _bones;

    /// <summary>Finds "TrapPoint" under the touched node.</summary>
    public void FindTrapPoint() => _trap_point = SceneLookup.Child(touched, "TrapPoint");

    /// <summary>Trap and spines: the bones sit on the point.</summary>
    public void Pin()
    {
        var p = _trap_point!.Position;
        foreach (var bone in _bones)
        {
            bone.Position = p;
        }
    }

    /// <summary>Pipe: each bone gains 0.07 of speed toward the point per tick, so it accelerates in.</summary>
    public void Inhale()
    {
        var p = _trap_point!.Position;
        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            var to = p - (bone.Position + _offsets[i]);
            var length = to.Length();
            if (length > 1e-6f)
            {
                _offsets[i] += to / length * InhaleStep;
            }

            bone.Position += _offsets[i];
        }
    }

    /// <summary>The cut goes on while the part's model is less than 3 units from the point.</summary>
    public bool IsNear() => Vector3.Distance(_model.Position, _trap_point!.Position) < CutDistance;

    /// <summary>The bones snap back into the part.</summary>
    public void ResetBones()
    {
        foreach (var bone in _bones)
        {
            bone.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>The end handler given to the timer event.</summary>
    public void End()
    {
        _ending = true;
        try
        {
            _end_steps(this);
        }
        finally
        {
            _ending = false;
        }
    }

    /// <summary>Whether a cut of <paramref name="pool"/> under way will still call <paramref name="ReactHandle"/>.</summary>
    public static bool Holds(List<CutReaction> pool, Action ReactHandle)
    {
        foreach (var cut in pool)
        {
            if (!cut.is_free && IReactHandleHolder.Within(cut.react_handle, ReactHandle))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Ends <paramref name="timer_event"/>, with its end handler, if it still runs a cut of <paramref name="goods"/>.
    /// A goods' latest event may already be back in the pool and serving someone else; that one is left alone.
    /// </summary>
    public static void EndLatest(TimerEvent? timer_event, RoadGoods goods)
    {
        if (timer_event != null && timer_event.is_used && timer_event.EndHandle?.Target is CutReaction running && running.goods == goods)
        {
            timer_event.EndUpdateTimer();
        }
    }
}
