using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>A bomb: explodes on contact and takes a body part. With no part left the player plays the blast itself.</summary>
public sealed class Bomb : RoadGoods
{
    /// <summary>How long the blast follows the bomb, seconds.</summary>
    public const float BlastSeconds = 0.5f;

    public override void GoodsReact(object[]? args, Action? ReactHandle)
    {
        // Only the presence of the arguments matters: none means the player had no part to lose.
        if (args is null)
        {
            return;
        }

        _is_trigger = true;
        Node.SetActive(false);
        Blast(Node);
        ReactHandle?.Invoke();
    }

    /// <summary>
    /// The shared blast on <paramref name="at"/> for half a second. The follow only moves the effect from the next
    /// physics step on, so it is put there first: the burst must not go off where the last bomb was.
    /// </summary>
    public static void Blast(Node at)
    {
        GoodsKinds.bomb.PlaySound();
        var fx = SceneLookup.Child(Value.project_resources, "PublicFX/BombFX");
        fx.Position = at.Position;
        GameObserver.UseFollowFX(fx, at, BlastSeconds, null);
    }

    public override void RecycleRoadGoods(BreakRecycle br)
    {
        if (_is_trigger)
        {
            _is_trigger = false;
        }

        Node.SetActive(false);
    }
}
