using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The runner side of the goods reaction protocol, and the end line.
public abstract partial class Runner
{
    protected override void OnTriggerEnter(Collider other) => HitTrigger(other.Node);

    /// <summary>One beginning trigger contact with the collider on <paramref name="hit_trans"/>, by its tag.</summary>
    public void HitTrigger(Node hit_trans)
    {
        switch (hit_trans.Tag)
        {
            case "RoadGoods":
                HitRoadGoods(hit_trans);
                break;
            case "EndLine":
                HitEndLineReact();
                // Steering stopped and turned "run" off; the walk onto the stage keeps running.
                _anim?.SetBool(_run_hash, true);
                break;
        }
    }

    /// <summary>The road goods a contact with the collider on <paramref name="hit_trans"/> is handed to: on its node, else on its parent.</summary>
    protected static IRoadGoods? RoadGoodsOf(Node hit_trans) =>
        hit_trans.GetComponent<IRoadGoods>() ?? hit_trans.Parent?.GetComponent<IRoadGoods>();

    private void HitRoadGoods(Node hit_trans)
    {
        var goods = RoadGoodsOf(hit_trans);
        if (goods is null)
        {
            return;
        }

        _goods_react_args = null;
        RunnerReactHandle = null;
        HitRoadGoodsPrepare(hit_trans, goods is RoadGoods road_goods ? road_goods.kind_name : goods.GetType().Name);
        var args = _goods_react_args;
        var handle = RunnerReactHandle;

        // Nothing carries over to the next contact, even if the reaction itself touches the runner.
        _goods_react_args = null;
        RunnerReactHandle = null;
        goods.GoodsReact(args, handle);
    }
}
