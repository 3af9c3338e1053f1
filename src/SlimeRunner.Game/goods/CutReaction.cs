using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// One cut by a trap, pipe or ground spine: three bones of the lost body part are pulled to the touched collider's
/// "TrapPoint" every late update until the part is 3 units from it. The goods decides what happens at the end.
/// </summary>
internal sealed class CutReaction
{
    /// <summary>The cut ends in the first late update in which the part's model is at least this far from the point.</summary>
    public const float CutDistance = 3.0f;

    /// <summary>How much faster a pipe sucks each bone every tick.</summary>
    public const float InhaleStep = 0.07f;

    private readonly Node _model;
    private readonly Node[] _bones;
    private readonly Vector3[] _offsets = new Vector3[3];
    private readonly Action<CutReaction> _end_steps;
    private Node? _trap_point;

    /// <param name="goods">The goods that cuts.</param>
    /// <param name="args">The body part's skinned mesh, then the touched collider's node.</param>
    /// <param name="ReactHandle">The runner's end handler.</param>
    /// <param name="end_steps">The goods' end steps, run when the cut is over.</param>
    public CutReaction(RoadGoods goods, object[] args, Action? ReactHandle, Action<CutReaction> end_steps)
    {
        this.goods = goods;
        var mesh = (SkinnedMeshRenderer)args[0];
        touched = (Node)args[1];
        _model = mesh.Node.Parent ?? throw new InvalidOperationException($"The skinned mesh \"{mesh.Node.Name}\" has no model node above it.");
        _bones = [_model.GetChild(2), _model.GetChild(4), _model.GetChild(6)];
        react_handle = ReactHandle;
        _end_steps = end_steps;
    }

    public RoadGoods goods { get; }

    public Node touched { get; }

    public Action? react_handle { get; }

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
    public void End() => _end_steps(this);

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
