using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// The autopilot's window on the road: the wild slimes and hazards whose node lies between just behind the runner
/// carrier and <see cref="look_ahead"/> ahead, with what each costs the lanes. Goods enter and leave it as
/// the carrier moves; one outside it sleeps until the carrier has gone far enough, or turned enough, that it could
/// be inside, or until it moves or is shown again. A goods is looked at in full only while inside or when woken.
/// </summary>
/// <remarks>
/// A sleeper's forward distance is z = (p − c)·f for the carrier's place c and forward f (a rigid carrier), so
/// after the carrier moved from c₀ to c and turned from f₀ to f it changed by at most |p − c₀|·|f − f₀| + |c − c₀|,
/// which the sums of the carrier's steps and of its forward's steps since the look bound. A goods sleeps only while
/// that bound stays under its distance to the window, less a margin for rounding, so the window holds exactly the
/// goods a look at every goods would find. A carrier that is scaled wakes every goods every frame.
/// </remarks>
internal sealed class RoadGoodsWindow
{
    /// <summary>Kept between a sleeper and the window's edge for the rounding of a look (metres).</summary>
    private const float Margin = 0.05f;

    private readonly List<RoadGoods> _scene = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Member> _members = [];
    private readonly List<HazardSpan> _spans = [];
    private RoadGoods[] _goods = [];
    private Watch[] _watch = [];
    private Node? _carrier;
    private Vector3 _lastPlace;
    private Vector3 _lastForward;
    private double _travelled;
    private double _turned;

    /// <summary>How far ahead goods are seen (metres); a lesser player sees less of the road than the expert.</summary>
    public float look_ahead = LaneCost.LookAhead;

    /// <summary>Goods looked at in full in the last <see cref="Look"/> (those inside and those woken).</summary>
    public int looked { get; private set; }

    /// <summary>Wild slimes and hazards in the window after the last <see cref="Look"/>.</summary>
    public int members => _members.Count;

    /// <summary>Until goods are found, looks for the scene's road goods, keeping the slimes and hazards in scene order.</summary>
    public void FindGoods(Scene? scene)
    {
        if (_scene.Count > 0)
        {
            return;
        }

        RoadGoodsSurvey.Collect(scene, _scene);
        var kept = new List<RoadGoods>();
        foreach (var g in _scene)
        {
            if (g is Slime || RoadGoodsSurvey.IsHazard(g))
            {
                kept.Add(g);
            }
        }

        _goods = [.. kept];
        _watch = new Watch[_goods.Length];
    }

    /// <summary>Brings the window up to date for the carrier where it is now.</summary>
    public void Look(Node carrier)
    {
        var place = carrier.Position;
        var forward = carrier.Forward;
        if (!ReferenceEquals(carrier, _carrier))
        {
            _carrier = carrier;
            Array.Clear(_watch);
        }
        else
        {
            _travelled += Vector3.Distance(place, _lastPlace);
            _turned += Vector3.Distance(forward, _lastForward);
        }

        _lastPlace = place;
        _lastForward = forward;
        var rigid = carrier.LossyScale == Vector3.One;
        var frame = new CarrierFrame(carrier);
        _members.Clear();
        _spans.Clear();
        looked = 0;
        for (var i = 0; i < _goods.Length; i++)
        {
            var goods = _goods[i];
            var node = goods.Node;
            ref var watch = ref _watch[i];
            if (!node.ActiveInHierarchy)
            {
                // Shown again, it may be anywhere.
                watch.asleep = false;
                continue;
            }

            if (goods.is_trigger)
            {
                continue;
            }

            if (watch.asleep && rigid && node.TransformVersion == watch.version &&
                _travelled - watch.travelled + watch.reach * (_turned - watch.turned) < watch.gap)
            {
                continue;
            }

            looked++;
            watch.asleep = false;
            var world = node.Position;
            var local = frame.Local(world);
            if (!LaneCost.InWindow(local.Z, look_ahead))
            {
                watch = new Watch
                {
                    asleep = true,
                    version = node.TransformVersion,
                    travelled = _travelled,
                    turned = _turned,
                    reach = Vector3.Distance(world, place),
                    gap = (local.Z > look_ahead ? local.Z - look_ahead : LaneCost.Behind - local.Z) - Margin,
                };
                continue;
            }

            if (goods is Slime)
            {
                _members.Add(new Member(true, local.X, LaneCost.Nearness(local.Z), 0, 0));
                continue;
            }

            var first = _spans.Count;
            node.GetComponentsInChildren(_colliders);
            foreach (var c in _colliders)
            {
                if (!c.Enabled || !c.Node.ActiveInHierarchy)
                {
                    continue;
                }

                var (min, max) = LaneCost.Span(c, frame);
                if (LaneCost.InWindow(min.Z, max.Z, look_ahead))
                {
                    _spans.Add(new HazardSpan(min.X, max.X, min.Z));
                }
            }

            _members.Add(new Member(false, 0f, 0f, first, _spans.Count - first));
        }
    }

    /// <summary>What lane <paramref name="x"/> costs a runner at <paramref name="current"/>, summed goods by goods in scene order.</summary>
    public float Cost(float x, float current, float halfWidth)
    {
        var cost = LaneCost.Move(x, current);
        foreach (var m in _members)
        {
            if (m.slime)
            {
                cost += LaneCost.Slime(x, m.x, m.nearness);
                continue;
            }

            var goodsCost = 0f;
            for (var s = m.first_span; s < m.first_span + m.span_count; s++)
            {
                var span = _spans[s];
                goodsCost = LaneCost.Hazard(goodsCost, x, current, halfWidth, span.min_x, span.max_x, span.min_z);
            }

            cost += goodsCost;
        }

        return cost;
    }

    /// <summary>A goods in the window: a slime's sideways place and nearness, or a hazard's spans.</summary>
    private readonly record struct Member(bool slime, float x, float nearness, int first_span, int span_count);

    private readonly record struct HazardSpan(float min_x, float max_x, float min_z);

    /// <summary>A goods outside the window: how far from it, and the carrier's sums when it was looked at.</summary>
    private struct Watch
    {
        public bool asleep;
        public int version;
        public double travelled;
        public double turned;
        public float reach;
        public float gap;
    }
}
