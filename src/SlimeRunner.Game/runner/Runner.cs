using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Base of anything that runs along the road: a carrier node moved along the current road path with the runner's own
/// node inside it shifted sideways by steering, the run animation, and the runner side of the goods protocol.
/// </summary>
public abstract partial class Runner : Component, IMove, IFight
{
    /// <summary>World units per second along the road.</summary>
    protected const float _forward_speed = 3.0f;

    /// <summary>Farthest sideways offset from the carrier's centre line, world units (the steering's limit).</summary>
    protected const float _move_limit = RunnerSteering.MoveLimit;

    /// <summary>The physics step length the movement assumes, seconds.</summary>
    protected const float _the_delta = RunnerSteering.StepSeconds;

    private static readonly Action NoReaction = static () => { };

    protected Node? _move_carrier;
    protected MovePath? _move_path;
    protected Animator? _anim;
    protected int _run_hash;
    protected object[]? _goods_react_args;

    /// <summary>End handlers prepared for the reaction in progress; empty outside a contact.</summary>
    public Action? RunnerReactHandle;

    private bool _allow_move;

    public Node? move_carrier => _move_carrier;

    /// <summary>The path follower of the current run, or none while stopped and after the last point.</summary>
    public MovePath? move_path => _move_path;

    public Animator? anim => _anim;

    /// <summary>Puts the runner's node inside the carrier, keeping its local placement.</summary>
    public void InitCarrier(Node carrier)
    {
        _move_carrier = carrier;
        Node.SetParent(carrier, worldPositionStays: false);
    }

    protected override void Start()
    {
        InitRunner();
        InitAnims();
    }

    /// <summary>Carrier to the current road's "StartSection/StartPos", runner centred in it; headings are kept.</summary>
    public void InitRunner()
    {
        var road = LevelController.instance!.GetCurrentGameRoad();
        _move_carrier!.Position = SceneLookup.Child(road, "StartSection/StartPos").Position;
        Node.LocalPosition = Vector3.Zero;
    }

    public virtual void InitAnims()
    {
        _anim = SceneLookup.Component<Animator>(SceneLookup.Child(Node, "Body"));
        _run_hash = Animator.StringToHash("run");
    }

    public abstract void UpdatePlayerForm(int form_index);

    public abstract void ResetPlayerForm();

    /// <summary>Prepares the arguments and end handlers of one goods reaction by the goods' kind name.</summary>
    public virtual void HitRoadGoodsPrepare(Node goods, string react_goods_name)
    {
        if (react_goods_name == "SomeRoadGoods")
        {
            _goods_react_args = null;
            RunnerReactHandle += NoReaction;
        }
    }

    public abstract void HitEndLineReact();

    public abstract void MoreGameReset();

    /// <summary>Back at the road's start, then the runner's own reset; movement comes back with the start button.</summary>
    public void GameReset()
    {
        InitRunner();
        MoreGameReset();
    }
}
