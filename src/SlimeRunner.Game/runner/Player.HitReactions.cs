using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The player's side of the goods protocol: what each kind of goods does to the body, and the arguments and end
// handler its reaction gets. Every contact works on the part index of its own moment, not on the count later.
public sealed partial class Player
{
    private const float FailurePanelDelay = 0.5f;
    private const float ShieldSeconds = 0.5f;
    private const float WaveSeconds = 2f;

    private static readonly Vector3 ShieldStartScale = new(0.4f, 0.4f, 0.4f);
    private static readonly Vector3 ShieldGrowth = new(0.02f, 0.02f, 0.02f);
    private static readonly Vector3 OverCapacityGrowth = new(0.05f, 0.05f, 0.05f);
    private static readonly int WaveHash = Animator.StringToHash("wave");
    private static readonly Action ShowFailurePanel = static () => PanelController.instance!.ShowEnd(false);

    /// <summary>The arguments prepared for the contact in progress (for tests; none outside a contact).</summary>
    internal object[]? goods_react_args => _goods_react_args;

    public override void HitRoadGoodsPrepare(Node goods, string react_goods_name)
    {
        Haptics.LightImpact();
        var hit = new GoodsHit(this, goods, _player_exp_counter!.exp_count);
        switch (react_goods_name)
        {
            case "Trap":
            case "Pipe":
            case "GroundSpineGroup":
                PrepareCut(hit);
                break;
            case "Bomb":
                PrepareBomb(hit);
                PrepareCut(hit);
                break;
            case "Slime":
                PrepareMerge(hit);
                break;
        }
    }

    private void PrepareCut(GoodsHit hit)
    {
        var i = hit.index;
        var panels = PanelController.instance;
        panels?.PlayHitFeedback(Node, part_lost: i > 0);
        if (i <= 0)
        {
            Fail();
            return;
        }

        if (panels != null)
        {
            panels.tally.parts_lost += 1;
        }

        _player_exp_counter!.UpdateExp(false);
        var parts = _slime_parts.Length;
        if (i >= parts)
        {
            i = parts;
            _body!.LocalScale = Vector3.One;
        }

        var k = i - 1;
        if (_fixed_body_index == i)
        {
            _slime_forms[k].SetActive(false);
            if (k >= 1)
            {
                _slime_forms[k - 1].SetActive(true);
                _slime_parts[k - 1].SetActive(true);
            }

            _fixed_body_index -= 1;
        }
        else
        {
            // The part is still being merged: stop that merge and show the part for the cut.
            (_merge_slime_array[k] as Slime)?.ForceStopMerge();
            _slime_parts[k].SetActive(true);
        }

        hit.part = k;
        var mesh = SceneLookup.Component<SkinnedMeshRenderer>(_slime_parts[k].GetChild(0).GetChild(0));
        _goods_react_args = [mesh, hit.goods];
        RunnerReactHandle += hit.HidePart;
    }

    /// <summary>No part left to lose: the player stops and dies, and the failure panel shows half a second later.</summary>
    private void Fail()
    {
        if (PanelController.instance is { } panels)
        {
            panels.tally.loss_reason = LossReason.NoSlimeLeft;
        }

        Sound.Play(Sounds.last_part_lost);
        PlayerManager.instance!.EndControl();
        SwitchLife(false);
        TimerEvent.GetTimerEvent().DoTimerDoSet(null, FailurePanelDelay, ShowFailurePanel, TimerEventMode.Fixed);
    }

    private void PrepareBomb(GoodsHit hit)
    {
        if (hit.index <= 0)
        {
            // The bomb gets no arguments and does nothing; the blast is played here.
            hit.goods.SetActive(false);
            Bomb.Blast(hit.goods);
            return;
        }

        var shield = SceneLookup.Child(Node, "SlimeShield");
        shield.LocalScale = ShieldStartScale;
        TimerEvent.GetTimerEvent().DoTimerDoSet(
            () => shield.LocalScale += ShieldGrowth,
            ShieldSeconds,
            () => shield.LocalScale = Vector3.Zero,
            TimerEventMode.Fixed);
    }

    private void PrepareMerge(GoodsHit hit)
    {
        var i = hit.index;
        if (PanelController.instance is { } panels)
        {
            panels.tally.slimes_merged += 1;
        }

        Sound.Play(Sounds.merge, i);
        _player_exp_counter!.UpdateExp(true);
        var parts = _slime_parts.Length;
        if (i < parts)
        {
            _merge_slime_array[i] = hit.goods.GetComponent<Slime>();
            _goods_react_args = [_hang_slimes[i]];
            RunnerReactHandle += hit.CompleteMerge;
        }
        else
        {
            _goods_react_args = [_hang_slimes[i % parts]];
            RunnerReactHandle += hit.GrowOverCapacity;
        }
    }

    /// <summary>A merge has finished: its form and part show, the ones before hide, and the part waves.</summary>
    private void CompleteMerge(int i)
    {
        _slime_forms[i].SetActive(true);
        _slime_parts[i].SetActive(true);
        if (i > 0)
        {
            _slime_forms[i - 1].SetActive(false);
            _slime_parts[i - 1].SetActive(false);
        }

        var wave = SceneLookup.Component<Animator>(_slime_parts[i].GetChild(0));
        wave.SetBool(WaveHash, true);
        TimerEvent.GetTimerEvent().DoTimerDoSet(null, WaveSeconds, () => wave.SetBool(WaveHash, false), TimerEventMode.Fixed);
        _fixed_body_index += 1;
    }

    /// <summary>One contact with road goods: the player, the touched node and the part index when it happened.</summary>
    private sealed class GoodsHit(Player player, Node goods, int index)
    {
        public Node goods { get; } = goods;

        /// <summary>The experience count read at the start of the contact.</summary>
        public int index { get; } = index;

        /// <summary>The part a cut takes.</summary>
        public int part { get; set; }

        public void HidePart() => player._slime_parts[part].SetActive(false);

        public void CompleteMerge() => player.CompleteMerge(index);

        public void GrowOverCapacity() => player._body!.LocalScale += OverCapacityGrowth;
    }
}
