using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Goods;

/// <summary>
/// The real scene on level 1, with a haptics stand-in that counts pulses, and helpers that touch the goods the
/// managers placed, the way the runner's contact notice does.
/// </summary>
public abstract class PlayerGoodsFixture : IDisposable
{
    private static readonly int DieHash = Animator.StringToHash("die");

    protected PlayerGoodsFixture()
    {
        Game = new GameFixture();
        Game.Host.Runtime.Services.Set<IHaptics>(Pulses);
    }

    protected GameFixture Game { get; }

    protected HeadlessHost Host => Game.Host;

    protected Player Player => Game.Player;

    protected CountingHaptics Pulses { get; } = new();

    protected int Count => Player.player_exp_counter!.exp_count;

    protected int Fixed => Player._fixed_body_index;

    protected Node Part(int k) => Player._slime_parts[k];

    protected Node Form(int k) => Player.slime_forms[k];

    protected bool Dead => Player.Node.GetChild(0).GetComponent<Animator>()!.GetBool(DieHash);

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The placed goods of kind <typeparamref name="T"/>, in list order.</summary>
    protected static List<T> Placed<T>(IReadOnlyList<RoadGoods> list) where T : RoadGoods =>
        list.OfType<T>().Where(g => g.Node.ActiveInHierarchy).ToList();

    protected static List<Slime> Slimes() => Placed<Slime>(SlimeManager.instance!.road_goods_list);

    protected static T PlacedTrap<T>() where T : RoadGoods => Placed<T>(TrapManager.instance!.road_goods_list)[0];

    protected static Bomb ABomb() => Placed<Bomb>(BarrierManager.instance!.road_goods_list)[0];

    /// <summary>The node of the goods' trigger collider: its own node, or the first child that carries one.</summary>
    protected static Node ColliderNode(RoadGoods goods) =>
        goods.Node.GetComponent<BoxCollider>() is { IsTrigger: true } ? goods.Node : goods.Node.Children.First(c => c.Tag == "RoadGoods");

    /// <summary>One contact with <paramref name="goods"/>, as the runner's notice runs it.</summary>
    protected void Touch(RoadGoods goods) => Player.HitTrigger(ColliderNode(goods));

    /// <summary>Merges <paramref name="count"/> wild slimes one after the other, each to its end.</summary>
    protected void MergeFinished(int count)
    {
        var slimes = Slimes();
        for (var i = 0; i < count; i++)
        {
            var target = Fixed + 1;
            Touch(slimes[i % slimes.Count]);
            Host.RunUntil("the merge never finished", () => Fixed == target, 600);
            Assert.True(Count == target, $"merge {i}: count {Count}, fixed {Fixed}, slimes {slimes.Count}");
        }
    }

    /// <summary>Puts <paramref name="goods"/> on the player, so a cut on it lasts until it is moved away.</summary>
    protected void BringToPlayer(RoadGoods goods) => goods.Node.Position = Player.Node.Position;

    /// <summary>Moves <paramref name="goods"/> far ahead: a cut on it ends in the next late update.</summary>
    protected void SendAway(RoadGoods goods) => goods.Node.Position = Player.Node.Position + new System.Numerics.Vector3(0f, 0f, 40f);

    protected sealed class CountingHaptics : IHaptics
    {
        public int Pulses { get; private set; }

        public void LightImpact() => Pulses++;
    }
}
