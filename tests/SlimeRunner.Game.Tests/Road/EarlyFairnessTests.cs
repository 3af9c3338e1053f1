using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Frame;

namespace SlimeRunner.Game.Tests.Road;

/// <summary>
/// A player who never steers must still meet a wild slime before anything that costs a part: on every road and for
/// many seeds, the runner left on the centre line merges first.
/// </summary>
public sealed class EarlyFairnessTests
{
    /// <summary>Records, in order, the kind of every road goods the player's collider touches.</summary>
    private sealed class ContactLog : Component
    {
        public List<RoadGoods> Contacts { get; } = [];

        protected override void OnTriggerEnter(Collider other)
        {
            var goods = other.Node.GetComponent<RoadGoods>() ?? other.Node.Parent?.GetComponent<RoadGoods>();
            if (goods != null)
            {
                Contacts.Add(goods);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_runner_that_never_steers_merges_a_wild_slime_before_any_hazard(int road)
    {
        for (ulong seed = 1; seed <= 20; seed++)
        {
            using var game = new GameFixture(seed: seed);
            for (var level = 1; level < road; level++)
            {
                game.Levels.GameLevelUp();
            }

            // The reset lays the goods on the road that is current now.
            game.Panels.ResetHandle();
            game.Host.Step();
            var log = game.Player.Node.AddComponent<ContactLog>();
            game.Tap(game.Panels.start_button);

            bool Decided() => log.Contacts.Exists(g => g is Slime || RoadGoodsSurvey.IsHazard(g));
            game.Host.RunUntil("a slime or a hazard met, or the road ended", () => Decided() || game.Player.move_path is null, 6000);
            var first = log.Contacts.Find(g => g is Slime || RoadGoodsSurvey.IsHazard(g));
            Assert.True(first is Slime, $"road {road}, seed {seed}: the first thing met was {first?.GetType().Name ?? "nothing"}");
        }
    }
}
