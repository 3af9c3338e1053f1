using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>A bean: eaten on contact, it vanishes in a puff and changes nothing else. Its collider stays, so it can be eaten again.</summary>
public abstract class Bean : RoadGoods
{
    protected ParticleEffect? _bean_react_fx;

    internal ParticleEffect? bean_react_fx => _bean_react_fx;

    public override void GoodsReact(object[]? args, Action? ReactHandle)
    {
        PlayKindSound();
        ReactHandle?.Invoke();
        _is_trigger = true;
        SceneLookup.Component<MeshRenderer>(Node).Enabled = false;
        // Its shadow goes with its look; the node stays on for the burst.
        Node.Find("Shadow")?.SetActive(false);
        _bean_react_fx?.Play();
    }

    public override void RecycleRoadGoods(BreakRecycle br)
    {
        if (_is_trigger)
        {
            _is_trigger = false;
            SceneLookup.Component<MeshRenderer>(Node).Enabled = true;
            Node.Find("Shadow")?.SetActive(true);
        }

        Node.SetActive(false);
    }

    /// <summary>Clears the flag and finds the effect under the child <paramref name="fx_name"/>.</summary>
    protected void InitBean(string fx_name)
    {
        _is_trigger = false;
        _bean_react_fx = SceneLookup.Component<ParticleEffect>(SceneLookup.Child(Node, fx_name));
    }
}
