/*
 * Touches and recycles single goods directly through GoodsReact and RecycleRoadGoods, with no
 * player in the scene. The bean tests follow one cycle: a touch hides the mesh and plays the child
 * effect, and a recycle hides the node but turns the mesh back on for the next use. The last test
 * covers goods that react to neither call.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Goods;

public sealed class BeanTests : GoodsFixture
{
    public static TheoryData<string> Kinds => new() { nameof(GreenBean), nameof(RedBean) };

    /// <summary>
    /// The effect child's name differs by kind, so each bean must be built with its own.
    /// </summary>
    private Bean AddBean(string kind) => kind == nameof(GreenBean)
        ? AddBean<GreenBean>("BeanSmokeFX")
        : AddBean<RedBean>("RedBeanFX");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Eaten_bean_calls_the_handler_first_then_vanishes_in_its_own_effect(string kind)
    {
        var bean = AddBean(kind);
        var renderer = bean.Node.GetComponent<MeshRenderer>()!;
        var fx = bean.Node.GetChild(0).GetComponent<ParticleEffect>()!;
        var rendererOnDuringHandler = false;

        // The handler records the renderer's state at the moment it runs, which proves it is
        // called before the mesh is hidden.
        bean.GoodsReact(null, () => rendererOnDuringHandler = renderer.Enabled);

        Assert.True(rendererOnDuringHandler);
        Assert.False(renderer.Enabled);
        Assert.True(fx.IsPlaying);
        Assert.Same(fx, bean.bean_react_fx);
        Assert.True(bean.is_trigger);
        // Only the mesh goes. The effect is a child of this node, so deactivating the node would
        // take the effect away with it.
        Assert.True(bean.Node.ActiveSelf);
        Assert.True(bean.Node.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Eaten_bean_touched_again_plays_again_and_calls_the_new_handler()
    {
        var bean = AddBean<GreenBean>("BeanSmokeFX");
        bean.GoodsReact(null, Handle);
        bean.GoodsReact(null, Handle);
        // A null handler is accepted and the effect still plays, hence three plays but only two
        // handler calls.
        bean.GoodsReact(null, null);

        Assert.Equal(2, HandleCalls);
        Assert.Equal(3, bean.bean_react_fx!.PlayCount);
    }

    [Fact]
    public void Recycle_hides_and_gives_an_eaten_bean_its_mesh_back()
    {
        var untouched = AddBean<GreenBean>("BeanSmokeFX");
        var eaten = AddBean<RedBean>("RedBeanFX");
        eaten.GoodsReact(null, null);

        var br = new BreakRecycle();
        untouched.RecycleRoadGoods(br);
        eaten.RecycleRoadGoods(br);

        // A bean that was never eaten is hidden by the recycle too, with its mesh left on.
        Assert.False(untouched.Node.ActiveSelf);
        Assert.True(untouched.Node.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(eaten.Node.ActiveSelf);
        Assert.True(eaten.Node.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(eaten.is_trigger);
    }

    [Fact]
    public void Other_goods_ignore_contacts_and_recycles()
    {
        var goods = AddGoods<OtherGoods>(new Vector3(1f, 0f, 4f));
        // Repeats touch and recycle, so a change that shows only on a later round is caught as
        // well.
        for (var i = 0; i < 3; i++)
        {
            goods.GoodsReact([new object()], Handle);
            goods.RecycleRoadGoods(new BreakRecycle());
        }

        Assert.True(goods.Node.ActiveSelf);
        Assert.Equal(new Vector3(1f, 0f, 4f), goods.Node.Position);
        Assert.Equal(0, HandleCalls);
        Assert.False(goods.is_trigger);
    }
}
