using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>A building of loose fragments by the fight stage: it remembers its fragments' rest placement and is put together again after it breaks.</summary>
public sealed class EndBuilding : Component
{
    private bool _is_broken;
    private Vector3[] _fragments_pos = [];
    private Vector3[] _fragments_euler = [];

    public bool is_broken => _is_broken;

    protected override void Start()
    {
        _is_broken = false;
        GetFragmentsPos();
    }

    /// <summary>Clears the broken flag; nothing calls it.</summary>
    public void InitBuilding() => _is_broken = false;

    public void GetFragmentsPos()
    {
        var recycle = new BreakRecycle();
        recycle.GetFragmentsPos(Node, out _fragments_pos);
        recycle.GetFragmentsEulerAngle(Node, out _fragments_euler);
    }

    /// <summary>Hands every fragment to physics, so the building falls apart.</summary>
    public void BeBroken()
    {
        _is_broken = true;
        foreach (var fragment in Node.Children)
        {
            var body = fragment.GetComponent<RigidBody>();
            if (body != null)
            {
                body.IsKinematic = false;
            }
        }
    }

    /// <summary>A broken building goes back together, fragments kinematic and still; an intact one is left alone.</summary>
    public void RecycleBuilding(BreakRecycle br)
    {
        if (!_is_broken)
        {
            return;
        }

        br.RecycleFragments(Node, _fragments_pos, _fragments_euler);
        _is_broken = false;
    }
}
