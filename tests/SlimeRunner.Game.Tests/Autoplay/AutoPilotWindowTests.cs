/*
 * Plays whole levels headless with the autopilot and compares its windowed lane costs with an
 * independent full scan. SideBySide sits between the runtime and the pilot as the input source: on
 * each poll it scans first, lets the pilot poll, then compares the two sets of costs if the pilot
 * chose a lane. Its counters and the first difference found are read by the test after the run.
 * The arithmetic in the scan has to stay in step with the pilot's own cost rules, since results
 * are compared bit for bit.
 */
using System.Numerics;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using Xunit.Abstractions;

namespace SlimeRunner.Game.Tests.Autoplay;

/// <summary>
/// The autopilot's window on the road must cost every lane exactly as a look at every goods on the road does, in
/// every frame it steers, while it leaves most goods unlooked at.
/// </summary>
public sealed class AutoPilotWindowTests(ITestOutputHelper output)
{
    /// <summary>Seeds 1 and 7 win their levels; 4 and 14 lose the second (a retry places the goods again).</summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(4UL)]
    [InlineData(7UL)]
    [InlineData(14UL)]
    public void The_window_costs_every_lane_as_a_scan_of_the_whole_road_does(ulong seed)
    {
        using var host = new HeadlessHost(seed);
        GameScene.Load(host.Runtime);
        var side = new SideBySide(new AutoPilot());
        host.Runtime.InputSource = side;
        var watcher = new LevelWatcher();
        // Stops at three finished levels or after 18,000 frames, five minutes at 60 frames a
        // second, so a stuck game ends in a failed count and not a hang.
        while (watcher.reports.Count < 3 && host.Frames < 60 * 60 * 5)
        {
            host.Step();
            watcher.AfterFrame(host.Runtime);
        }

        output.WriteLine($"{side.compared} frames compared; goods looked at {side.looked} of {side.on_road} times they were on the road");
        Assert.Equal(3, watcher.reports.Count);
        Assert.Null(side.first_difference);
        // Guards against an empty pass: without enough steered frames, having found no difference
        // would prove little.
        Assert.True(side.compared > 3 * 1500, $"only {side.compared} frames steered");
        Assert.True(side.looked * 4 < side.on_road, $"the window looked at goods {side.looked} times of {side.on_road}: it rescans the road");
    }

    /// <summary>
    /// Runs the pilot, and before each of its frames works out every lane's cost the plain way: every slime and
    /// hazard shown on the road, every lane, each point taken into the carrier's frame by its own inverse.
    /// </summary>
    private sealed class SideBySide(AutoPilot pilot) : IInputSource
    {
        /// <summary>
        /// Filled once by FullScan and kept for the whole run; goods that come and go are told
        /// apart by their active flag.
        /// </summary>
        private readonly List<RoadGoods> _goods = [];
        private readonly List<Collider> _colliders = [];
        private readonly float[] _costs = new float[LaneCost.Lanes.Length];

        public int compared;
        public long looked;
        public long on_road;
        public string? first_difference;

        public void Poll(ref InputFrame frame)
        {
            var player = PlayerManager.main_runner;
            var carrier = player?.move_carrier;
            // Decided before the pilot runs, so a player that appears during its poll is not
            // compared with costs that were never scanned.
            var ready = player != null && carrier != null;
            if (ready)
            {
                // Must come before the pilot's poll, so that both work from the same positions.
                FullScan(player!, carrier!);
            }

            var before = pilot.lane_choices;
            pilot.Poll(ref frame);
            // An unchanged count means the pilot made no lane choice in this poll, so its costs
            // may date from an earlier frame.
            if (!ready || pilot.lane_choices == before)
            {
                return;
            }

            compared++;
            looked += pilot.window.looked;
            foreach (var g in _goods)
            {
                // Uses the same filter as the scan, so this counts the goods a full look would
                // have had to cost in this frame.
                on_road += g.Node.ActiveInHierarchy && !g.is_trigger && (g is Slime || RoadGoodsSurvey.IsHazard(g)) ? 1 : 0;
            }

            var costs = pilot.lane_costs;
            for (var i = 0; i < costs.Length && first_difference is null; i++)
            {
                // Comparing bits allows no tolerance, and also treats NaN as equal to an identical
                // NaN, which == would not.
                if (BitConverter.SingleToInt32Bits(costs[i]) != BitConverter.SingleToInt32Bits(_costs[i]))
                {
                    first_difference = $"steered frame {compared}, lane {LaneCost.Lanes[i]}: the window says {costs[i]:R}, the scan {_costs[i]:R}";
                }
            }
        }

        private void FullScan(Player player, Node carrier)
        {
            if (_goods.Count == 0)
            {
                RoadGoodsSurvey.Collect(player.Node.Scene, _goods);
            }

            var current = player.Node.LocalPosition.X;
            var box = player.Node.GetComponent<BoxCollider>();
            // Half the player's width in world units; a player without a box counts as one unit
            // wide.
            var halfWidth = box == null ? 0.5f : box.Size.X * player.Node.LossyScale.X / 2f;
            for (var i = 0; i < _costs.Length; i++)
            {
                var x = LaneCost.Lanes[i];
                // Moving sideways costs 0.4 a unit, so with nothing on the road the lane nearest
                // the player is cheapest.
                var cost = 0.4f * MathF.Abs(x - current);
                foreach (var goods in _goods)
                {
                    if (!goods.Node.ActiveInHierarchy || goods.is_trigger)
                    {
                        continue;
                    }

                    // Float addition rounds differently in a different order, so reordering the
                    // goods or their subtotals could break the exact match.
                    cost += GoodsCost(goods, carrier, x, current, halfWidth);
                }

                _costs[i] = cost;
            }
        }

        private float GoodsCost(RoadGoods goods, Node carrier, float x, float current, float halfWidth)
        {
            var hazard = RoadGoodsSurvey.IsHazard(goods);
            var wanted = goods is Slime;
            if (!hazard && !wanted)
            {
                return 0f;
            }

            // In the carrier's frame Z is the distance ahead, whichever way the road turns. The
            // window runs from 0.5 behind to 8 ahead, both ends included.
            var local = carrier.InverseTransformPoint(goods.Node.Position);
            if (local.Z < -0.5f || local.Z > 8f)
            {
                return 0f;
            }

            // Falls from 1 at or behind the carrier to 0.25 at 3 ahead; the Max keeps the divisor
            // from dropping below 1.
            var nearness = 1f / (1f + MathF.Max(0f, local.Z));
            if (wanted)
            {
                var d = MathF.Abs(x - local.X);
                // A slime lowers the cost, fading to nothing at 0.9 to the side. At 3 ahead and
                // 0.45 aside it gives -12 * 0.25 * 0.5 = -1.5.
                return d < 0.9f ? -12f * nearness * (1f - d / 0.9f) : 0f;
            }

            var cost = 0f;
            goods.Node.GetComponentsInChildren(_colliders);
            foreach (var c in _colliders)
            {
                if (!c.Enabled || !c.Node.ActiveInHierarchy)
                {
                    continue;
                }

                // A hazard is judged by the extent of each collider, not by its node's position,
                // so a wide one can block several lanes.
                var (min, max) = LocalSpan(c, carrier);
                if (max.Z < -0.5f || min.Z > 8f)
                {
                    continue;
                }

                // The player's width plus a 0.15 margin on both sides must overlap the collider.
                // One starting 4 ahead adds 100 / 5 = 20.
                if (x + halfWidth + 0.15f > min.X && x - halfWidth - 0.15f < max.X)
                {
                    cost += 100f / (1f + MathF.Max(0f, min.Z));
                }

                // Covers the whole sweep from the current place to the lane, so a close hazard in
                // between also counts. It adds to the charge above: a blocked lane with a collider
                // starting 1 ahead costs 50 + 60 = 110.
                if (min.Z < 2.5f && MathF.Max(x, current) + halfWidth + 0.15f > min.X && MathF.Min(x, current) - halfWidth - 0.15f < max.X)
                {
                    cost += 60f;
                }
            }

            return cost;
        }

        private static (Vector3 Min, Vector3 Max) LocalSpan(Collider c, Node carrier)
        {
            var (center, half) = c switch
            {
                BoxCollider box => (box.Center, box.Size / 2f),
                SphereCollider sphere => (sphere.Center, new Vector3(sphere.Radius)),
                _ => (Vector3.Zero, -Vector3.One),
            };
            // Negative half sizes mark a collider that is neither box nor sphere. The inverted
            // span returned here fails the caller's Z test, so such a collider costs nothing.
            if (half.X < 0f)
            {
                return (new Vector3(float.MaxValue), new Vector3(float.MinValue));
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i pick the signs: 5 is binary 101, giving +X, -Y, +Z. All
                // eight corners are needed because a turned box can have its extreme at any of
                // them.
                var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var p = carrier.InverseTransformPoint(c.Node.TransformPoint(corner));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            return (min, max);
        }
    }
}
