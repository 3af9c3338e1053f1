/*
 * Runs events on the loaded level and checks which sound cues they raise. Most tests take a
 * snapshot with Counts, cause one event, and let AssertRaised compare the difference for each
 * entry of Sounds.effects, so a cue that is not expected must have stayed silent. The snapshot has
 * to come after any set-up that makes sound itself. Other tests put in an audio service of their
 * own, play a whole level on a second host, or drive the sound settings and read the service back.
 */
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game.Tests.Goods;

namespace SlimeRunner.Game.Tests.Sound;

/// <summary>Each game event raises its own cue once, and no other effect cue, on the real scene.</summary>
public sealed class GameCueTests : PlayerGoodsFixture
{
    /// <summary>
    /// Read from the runtime on each use, so after a test swaps the service this gives the new one.
    /// Two snapshots can be compared only if the same service stayed attached between them.
    /// </summary>
    private IAudio Audio => Host.Runtime.Audio!;

    [Theory]
    [InlineData(nameof(Slime), "merge")]
    [InlineData(nameof(GreenBean), "bean")]
    [InlineData(nameof(RedBean), "bean")]
    [InlineData(nameof(Trap), "trap")]
    [InlineData(nameof(Pipe), "pipe")]
    [InlineData(nameof(GroundSpineGroup), "spines")]
    [InlineData(nameof(Bomb), "bomb")]
    [InlineData(nameof(BreakWall), "wall")]
    public void One_contact_raises_the_goods_cue_once_and_no_other(string kind, string cue)
    {
        // Gives the body parts to lose, so a trap or bomb does not end the run. It comes before
        // the snapshot because merging raises cues of its own.
        MergeFinished(2);
        var goods = AnyOf(kind);
        var before = Counts();

        Touch(goods);
        // Running on well past the contact lets a repeated or late cue enter the counts, where it
        // would break the exact difference of 1.
        Host.RunFrames(120);

        AssertRaised(before, (cue, 1));
    }

    [Theory]
    [InlineData(nameof(Trap))]
    [InlineData(nameof(GroundSpineGroup))]
    public void A_cut_with_no_part_left_is_the_last_part_lost_not_a_cut(string kind)
    {
        // Nothing was merged first, so the body has no part to give up. The kind's own cue is left
        // out of the expected list and must therefore stay at zero.
        var before = Counts();

        Touch(AnyOf(kind));
        Host.RunFrames(10);

        AssertRaised(before, ("last_part_lost", 1));
    }

    [Fact]
    public void A_bomb_with_no_part_left_blasts_and_the_last_part_is_lost()
    {
        var before = Counts();

        Touch(ABomb());
        Host.RunFrames(10);

        // Unlike the trap and the spines, the bomb keeps its own cue when the last part is lost,
        // so both are expected.
        AssertRaised(before, ("bomb", 1), ("last_part_lost", 1));
    }

    [Fact]
    public void The_merge_bloop_climbs_with_the_body_size()
    {
        var audio = new VariantLog();
        // Must be attached before the merges, since only the service in place at that moment logs
        // them.
        Host.Runtime.Audio = audio;

        MergeFinished(3);

        // Three merges give variants 0, 1 and 2, so this checks their number and order as well as
        // the climb.
        Assert.Equal([0, 1, 2], audio.Variants("merge"));
    }

    [Fact]
    public void Start_retry_and_the_end_line_pick_the_music_and_the_end_card_plays_its_sting()
    {
        Assert.Equal(Sounds.road_music, Audio.CurrentMusic);
        var wait = Counts();
        Game.Tap(Game.Panels.start_button);
        AssertRaised(wait, ("start", 1));
        Assert.Equal(Sounds.road_music, Audio.CurrentMusic);

        Player.HitEndLineReact();
        Assert.Equal(Sounds.fight_music, Audio.CurrentMusic);

        // Taken after the end line, so cues raised by reaching it are not charged to the end card.
        var before = Counts();
        Game.Panels.ShowEnd(false);
        AssertRaised(before, ("loss", 1));
        Assert.Null(Audio.CurrentMusic);

        before = Counts();
        Game.Panels.ShowEnd(true);
        AssertRaised(before, ("win", 1));

        before = Counts();
        Game.Panels.RetryLevel();
        AssertRaised(before, ("button", 1));
        Assert.Equal(Sounds.road_music, Audio.CurrentMusic);
    }

    [Fact]
    public void The_boss_thuds_when_it_falls_not_again_while_it_is_down_and_roars_when_it_attacks()
    {
        var boss = Host.Find("The-Game/FightStage/Boss").GetComponent<Boss>()!;
        boss.PrepareFight(null, null);
        var before = Counts();

        boss.GetHurt(null);
        Host.RunFrames(10);
        boss.GetHurt(null);
        AssertRaised(before, ("boss_down", 1));

        // A hit thuds again only once is_down has cleared, so the next hit has to wait for it.
        Host.RunUntil("the boss stands up again", () => !boss.is_down, 300);
        boss.GetHurt(null);
        boss.OnceFight(null);
        // The snapshot is still the one from before the first hit, so the count of 2 is the first
        // fall plus this one.
        AssertRaised(before, ("boss_down", 2), ("boss_attack", 1));
    }

    /// <summary>The autopilot's level 1: the cue counts agree with what the level report saw happen.</summary>
    [Fact]
    public void An_autoplayed_level_raises_one_cue_per_merge_shot_hit_and_road_hit()
    {
        using var host = new HeadlessHost(1);
        GameScene.Load(host.Runtime);
        host.Runtime.InputSource = new AutoPilot();
        var watcher = new LevelWatcher();
        var audio = host.Runtime.Audio!;
        // At most 10,800 steps, three minutes at 60 frames a second, ending early at the first
        // report.
        for (var i = 0; i < 60 * 60 * 3 && watcher.reports.Count < 1; i++)
        {
            host.Step();
            watcher.AfterFrame(host.Runtime);
        }

        var report = Assert.Single(watcher.reports);
        // Without this, the equalities below could hold as 0 == 0 and prove nothing.
        Assert.True(report.merged_slimes > 0 && report.shots > 0 && report.boss_hits > 0, report.ToString());
        Assert.Equal(report.merged_slimes, audio.Count(Sounds.merge));
        Assert.Equal(report.shots, audio.Count(Sounds.shot));
        Assert.Equal(report.boss_hits, audio.Count(Sounds.boss_hit));
        Assert.Equal(report.road_hits, audio.Count(Sounds.trap) + audio.Count(Sounds.pipe) + audio.Count(Sounds.spines) + audio.Count(Sounds.bomb));
        Assert.Equal(1, audio.Count(Sounds.start));
        Assert.Equal(report.won ? 1 : 0, audio.Count(Sounds.win));
        Assert.Equal(report.won ? 0 : 1, audio.Count(Sounds.loss));
        // Hits on a boss that is already down raise no thud, so falls may be fewer than hits.
        Assert.InRange(audio.Count(Sounds.boss_down), 1, report.boss_hits);

        // A bullet on the boss may stick to a wall after it too: each contact sounds once.
        var bullets = ((SlimeGun)PlayerManager.main_runner!.Weapon!).all_bullets;
        Assert.Equal(bullets.Count(b => b.boss_stick), audio.Count(Sounds.boss_hit));
        Assert.Equal(bullets.Count(b => b.wall_stick), audio.Count(Sounds.wall_stick));
    }

    [Fact]
    public void The_sound_switches_drive_the_runtime_s_sound()
    {
        var settings = GameContext.Of(Host.Runtime).settings;

        settings.sound_on.Value = false;
        settings.music_volume.Value = 0.3f;
        settings.effects_volume.Value = 0.6f;
        Assert.True(Audio.Muted);
        Assert.Equal(0.3f, Audio.MusicVolume);
        Assert.Equal(0.6f, Audio.EffectsVolume);

        settings.sound_on.Value = true;
        // Out-of-range values: 7 is cut to 1, while NaN is ignored and leaves the earlier 0.6
        // standing.
        settings.music_volume.Value = 7f;
        settings.effects_volume.Value = float.NaN;
        Assert.False(Audio.Muted);
        Assert.Equal(1f, Audio.MusicVolume);
        Assert.Equal(0.6f, Audio.EffectsVolume);
    }

    [Fact]
    public void Sound_attached_after_the_switches_changed_starts_from_them_and_the_sound_it_replaced_hears_no_more()
    {
        var settings = GameContext.Of(Host.Runtime).settings;
        // Kept in a local because Audio follows the runtime and would no longer return this
        // service.
        var replaced = Audio;
        // The window attaches its sound only once the scene is loaded; the program may have set switches by then.
        Host.Runtime.Audio = null;
        settings.sound_on.Value = false;
        settings.music_volume.Value = 0.25f;
        settings.effects_volume.Value = 0.5f;

        var late = new CountingAudio();
        Host.Runtime.Audio = late;
        Assert.True(late.Muted);
        Assert.Equal(0.25f, late.MusicVolume);
        Assert.Equal(0.5f, late.EffectsVolume);

        settings.sound_on.Value = true;
        settings.effects_volume.Value = 0.75f;
        Assert.False(late.Muted);
        Assert.Equal(0.75f, late.EffectsVolume);
        Assert.False(replaced.Muted);
        // Still at full volume after 0.5 and 0.75 were set, so neither change reached the detached
        // service.
        Assert.Equal(1f, replaced.EffectsVolume);
    }

    private static RoadGoods AnyOf(string kind)
    {
        // Matches the exact runtime type name, so a subclass does not count, and skips goods
        // inactive in the scene.
        var all = SlimeManager.instance!.road_goods_list
            .Concat(BeanManager.instance!.road_goods_list)
            .Concat(TrapManager.instance!.road_goods_list)
            .Concat(BarrierManager.instance!.road_goods_list)
            .Where(g => g.GetType().Name == kind)
            .ToList();
        return all.FirstOrDefault(g => g.Node.ActiveInHierarchy) ?? throw new InvalidOperationException($"No {kind} is placed on level 1.");
    }

    /// <summary>
    /// Follows the order of Sounds.effects, so one index means the same cue in two snapshots.
    /// </summary>
    private int[] Counts() => Sounds.effects.Select(Audio.Count).ToArray();

    private void AssertRaised(int[] before, params (string Cue, int Times)[] expected)
    {
        var now = Counts();
        for (var i = 0; i < Sounds.effects.Length; i++)
        {
            var name = Sounds.effects[i].Name;
            // A cue missing from the expected list sums to 0, so its count must not have moved.
            var times = expected.Where(e => e.Cue == name).Sum(e => e.Times);
            Assert.True(now[i] - before[i] == times, $"{name} was raised {now[i] - before[i]} times, not {times}");
        }
    }

    /// <summary>Counts like the headless service and keeps the variant each cue was raised with.</summary>
    private sealed class VariantLog : AudioService
    {
        private readonly List<(string Cue, int Variant)> _raised = [];

        public List<int> Variants(string cue) => _raised.Where(r => r.Cue == cue).Select(r => r.Variant).ToList();

        public override void EndFrame(float realSeconds)
        {
        }

        /// <summary>
        /// Appends in the order raised, which lets a test compare whole sequences of variants.
        /// </summary>
        protected override void OnPlay(SoundCue cue, int variant) => _raised.Add((cue.Name, variant));

        protected override void OnMusic(SoundCue? loop, float level)
        {
        }
    }
}
