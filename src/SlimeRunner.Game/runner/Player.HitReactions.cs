using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// The player's side of the goods protocol: what each kind of goods does to the body, and the arguments and end
// handler its reaction gets. The switch's cases match the reactions in GoodsKinds.cs, the table of every kind. Every contact works on the part index of its own moment, not on the count later.
// Contacts happen all along the road, so nothing here is made per contact: each contact's arguments and end handler
// come from a pooled record (Player.Contacts.cs), and the player's own timed steps are made once per part.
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

    private Action[] _wave_end_handles = [];
    private Node? _shield;
    private Action? _shield_grow;
    private Action? _shield_off;

    /// <summary>The arguments prepared for the contact in progress (for tests; none outside a contact).</summary>
    internal object[]? goods_react_args => _goods_react_args;

    public override void HitRoadGoodsPrepare(Node goods, string react_goods_name)
    {
        Haptics.LightImpact();
        EnsureHandles();
        var hit = new GoodsHit(goods, _player_exp_counter!.exp_count);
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

    /// <summary>A copy's handlers would act on the original: it makes its own.</summary>
    protected override void OnCopied(Component original, CopyMap map)
    {
        base.OnCopied(original, map);
        _wave_end_handles = [];
        _shield_grow = null;
        _free_contacts.Clear();
        _lent_contacts.Clear();
        _contact_count = 0;
    }

    /// <summary>The timed steps, one per body part, and the contact records, made the first time (and again if the parts change).</summary>
    private void EnsureHandles()
    {
        var parts = _slime_parts.Length;
        if (_wave_end_handles.Length == parts && _shield_grow is not null && _contact_count > 0)
        {
            return;
        }

        _wave_end_handles = new Action[parts];
        for (var i = 0; i < parts; i++)
        {
            var part = i;
            _wave_end_handles[i] = () => PartWave(part).SetBool(WaveHash, false);
        }

        MakeContacts();
        _shield_grow = () => _shield!.LocalScale += ShieldGrowth;
        _shield_off = () => _shield!.LocalScale = Vector3.Zero;
    }

    private void PrepareCut(GoodsHit hit)
    {
        var i = hit.index;
        var panels = PanelController.instance;
        panels?.PlayHitFeedback(Node, part_lost: i > 0);
        if (i <= 0)
        {
            // The cut that takes the last slime is a part lost too, counted once however many touches follow it.
            if (panels != null && panels.tally.loss_reason != LossReason.NoSlimeLeft)
            {
                panels.tally.parts_lost += 1;
            }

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
            // The part is still being merged: stop that merge and show the part for the cut. The stopped merge never
            // calls its end handler, so its record comes back now.
            if (_merge_slime_array[k] is Slime merging)
            {
                merging.ForceStopMerge();
                TakeBackDropped();
            }

            _slime_parts[k].SetActive(true);
        }

        var contact = TakeContact(hit.goods, k, GoodsContact.Reaction.HidePart);
        _goods_react_args = contact.CutArgs(SceneLookup.Component<SkinnedMeshRenderer>(_slime_parts[k].GetChild(0).GetChild(0)), hit.goods);
        RunnerReactHandle += contact.end;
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

        _shield = SceneLookup.Child(Node, "SlimeShield");
        _shield.LocalScale = ShieldStartScale;
        TimerEvent.GetTimerEvent().DoTimerDoSet(_shield_grow, ShieldSeconds, _shield_off, TimerEventMode.Fixed);
    }

    private void PrepareMerge(GoodsHit hit)
    {
        var i = hit.index;
        if (PanelController.instance is { } panels)
        {
            panels.tally.slimes_merged += 1;
        }

        GoodsKinds.slime.PlaySound(i);
        _player_exp_counter!.UpdateExp(true);
        var parts = _slime_parts.Length;
        if (i < parts)
        {
            _merge_slime_array[i] = hit.goods.GetComponent<Slime>();
            var contact = TakeContact(hit.goods, i, GoodsContact.Reaction.CompleteMerge);
            _goods_react_args = contact.MergeArgs(_hang_slimes[i]);
            RunnerReactHandle += contact.end;
        }
        else
        {
            var contact = TakeContact(hit.goods, i, GoodsContact.Reaction.GrowOverCapacity);
            _goods_react_args = contact.MergeArgs(_hang_slimes[i % parts]);
            RunnerReactHandle += contact.end;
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

        PartWave(i).SetBool(WaveHash, true);
        TimerEvent.GetTimerEvent().DoTimerDoSet(null, WaveSeconds, _wave_end_handles[i], TimerEventMode.Fixed);
        _fixed_body_index += 1;
    }

    private Animator PartWave(int part) => SceneLookup.Component<Animator>(_slime_parts[part].GetChild(0));

    /// <summary>One contact with road goods: the touched node and the experience count when it happened.</summary>
    private readonly record struct GoodsHit(Node goods, int index);
}
