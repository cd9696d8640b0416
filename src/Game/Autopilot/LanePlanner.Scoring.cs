using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fletch.Game.Autopilot;

/// <summary>
/// The scoring of the plans, several side by side: each slot of a vector is one plan, with its
/// own path, hit points, breaks and contacts; a rule that holds for some plans and not others is
/// a mask that picks, slot by slot, the value each plan would have had on its own. Each slot's
/// arithmetic is the one plan's, step for step and in the same order, so a plan scores the same
/// whatever it is scored beside. The rules: the darts of the frame (<see cref="PlanFrame"/>)
/// break and burst what they reach first, then the first contact with a target still standing
/// is a knock-back and nothing gained after it counts. The planner's busiest methods are compiled
/// optimised from their first call, so a run's first seconds do not wait on the runtime's quick
/// first compilation.
/// </summary>
internal sealed partial class LanePlanner
{
    /// <summary>Per obstacle, what the plans of the batch do to it.</summary>
    ObstacleTally[] tally = new ObstacleTally[64];
    // What the plans gain and when, in the order they gain it; a plan that gains nothing there has 0 at infinity.
    Vector<float>[] rewardTime = new Vector<float>[256];
    Vector<float>[] rewardValue = new Vector<float>[256];
    int rewardCount;

    static Vector<float> Infinity => new(float.PositiveInfinity);
    static Vector<int> All => Vector<int>.AllBitsSet;
    static Vector<int> Mask(bool b) => b ? Vector<int>.AllBitsSet : Vector<int>.Zero;

    /// <summary>The paths at a time split as <see cref="PlanFrame.PathIndex"/> splits it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Vector<float> PathAt(int k, float a)
    {
        if (k < 0) return Row(0);
        if (k >= Samples - 1) return Row(Samples - 1);
        var r0 = Row(k);
        return r0 + (Row(k + 1) - r0) * a;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Vector<float> Row(int k) => paths[k];

    /// <summary>The scores of the plans whose paths are in <see cref="paths"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Vector<float> Evaluate()
    {
        var v = view;
        int n = v.obstacleCount;
        rewardCount = 0;
        for (int j = 0; j < n; j++)
        {
            ref var t = ref tally[j];
            t.hp = new Vector<float>(v.obstacles[j].strength);
            t.breakTime = Infinity;
            t.gateHits = Vector<float>.Zero;
            ref var w = ref shared.windows[j];
            t.contactTime = w.first == w.end ? Infinity : ContactTime(w);
            ref var strict = ref shared.strictWindows[j];
            t.sureTime = strict.first == strict.end ? Infinity : ContactTime(strict);
        }

        Shoot();

        if (endStrategy == EndStrategy.BreakRows) LinesBroken();

        // The first contact with a target still standing: nothing the plan gains after it counts.
        var knock = Infinity;
        var chest = Vector<int>.Zero;
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            if (o.kind is not (ObstacleKind.Board or ObstacleKind.Balloons)) continue;
            var c = tally[j].contactTime;
            var first = Vector.LessThan(c, tally[j].breakTime) & Vector.LessThan(c, knock);
            knock = Vector.ConditionalSelect(first, c, knock);
            chest = Vector.ConditionalSelect(first, Mask(o.chest), chest);
        }

        var score = Vector<float>.Zero;
        for (int i = 0; i < rewardCount; i++)
            score += Vector.ConditionalSelect(Vector.LessThan(rewardTime[i], knock), rewardValue[i] * Fade(rewardTime[i]), Vector<float>.Zero);
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            var c = tally[j].contactTime;
            var before = Vector.LessThan(c, knock);
            switch (o.kind)
            {
                case ObstacleKind.Gate:
                    score += Vector.ConditionalSelect(before, GateValue(o, new Vector<float>(o.strength) + DartRateGain * tally[j].gateHits) * Fade(c), Vector<float>.Zero);
                    break;
                case ObstacleKind.YearGate:
                    score += Vector.ConditionalSelect(before & FirstOfRow(j), YearGateWeight * o.strength / v.yearDis * Fade(c), Vector<float>.Zero);
                    break;
                case ObstacleKind.Coin:
                    score += Vector.ConditionalSelect(before, CoinReward * Fade(c), Vector<float>.Zero);
                    break;
            }
        }
        var knocked = ~Vector.Equals(knock, Infinity);
        // Breaking the rows, ending is no gain of its own: it only has to happen before the last box (EndsAtABox).
        if (endStrategy == EndStrategy.FirstBox)
            score += Vector.ConditionalSelect(knocked & chest, ChestContactReward * Fade(knock), Vector<float>.Zero);
        score -= Vector.ConditionalSelect(Vector.AndNot(knocked, chest),
            KnockbackPenalty * (Vector<float>.One - FarKnockbackRelief * Vector.Min(knock / Horizon, Vector<float>.One)), Vector<float>.Zero);
        if (endStrategy == EndStrategy.BreakRows && NearLastLine())
            score -= Vector.ConditionalSelect(~EndsAtABox(), new Vector<float>(RunPastPenalty), Vector<float>.Zero);
        var end = Row(Samples - 1);
        score -= MoveCost * Vector.Abs(end - new Vector<float>(v.x)) + CentreCost * Vector.Abs(end) / MathF.Max(v.boundaryX, 0.1f) * 2f;
        return score;
    }

    static Vector<float> Fade(Vector<float> t) => Vector<float>.One - Discount * Vector.Min(t, new Vector<float>(Horizon));

    /// <summary>
    /// Breaking the rows: what the chest boxes the darts break are worth. The first box broken in
    /// a line opens it, which is what counts; another box of a line already open pays only its coin.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void LinesBroken()
    {
        var v = view;
        for (int j = 0; j < v.obstacleCount; j++)
        {
            ref var o = ref v.obstacles[j];
            if (!o.chest) continue;
            var t = tally[j].breakTime;
            var broken = ~Vector.Equals(t, Infinity);
            if (broken == Vector<int>.Zero) continue;
            var opens = Mask(!o.lineBroken);
            for (int k = 0; k < v.obstacleCount && opens != Vector<int>.Zero; k++)
            {
                if (k == j || !v.obstacles[k].chest || v.obstacles[k].line != o.line) continue;
                opens = Vector.AndNot(opens, Vector.LessThan(tally[k].breakTime, t) | (Vector.Equals(tally[k].breakTime, t) & Mask(k < j)));
            }
            var value = Vector.ConditionalSelect(opens, new Vector<float>(ChestBreakReward), new Vector<float>(ChestReward));
            Reward(Vector.ConditionalSelect(broken, t, Infinity), Vector.ConditionalSelect(broken, value, Vector<float>.Zero));
        }
    }

    /// <summary>
    /// Whether the planned path surely runs into a chest box that stands when it gets there: its
    /// box well inside the chest's, and the chest untouched by the darts or with hit points left
    /// for a few more (it might break a little sooner than planned and let the runner through).
    /// </summary>
    Vector<int> EndsAtABox()
    {
        var v = view;
        var ends = Vector<int>.Zero;
        for (int j = 0; j < v.obstacleCount; j++)
        {
            var sure = Vector.LessThan(tally[j].sureTime, tally[j].breakTime);
            if (sure == Vector<int>.Zero) continue;
            ref var o = ref v.obstacles[j];
            var left = tally[j].hp;
            float spare = SpareDarts * (o.kind == ObstacleKind.Board ? v.power : 1f);
            ends |= sure & (Vector.Equals(left, new Vector<float>(o.strength)) | Vector.GreaterThan(left, new Vector<float>(spare)));
        }
        return ends;
    }

    /// <summary>Whether the runner reaches the last line of chest boxes within <see cref="EndingTime"/>: then it must be on its way into a box.</summary>
    bool NearLastLine()
    {
        var v = view;
        return v.lastChestZ - v.frontZ < EndingTime * MathF.Max(v.speed, 0.01f);
    }

    /// <summary>Where no gate of the same row is reached earlier: the runner takes one gate per row.</summary>
    Vector<int> FirstOfRow(int j)
    {
        var v = view;
        var row = v.obstacles[j].row;
        if (row == null) return All;
        var first = All;
        var mine = tally[j].contactTime;
        for (int k = 0; k < v.obstacleCount; k++)
        {
            if (k == j || v.obstacles[k].kind != ObstacleKind.YearGate || v.obstacles[k].row != row) continue;
            first = Vector.AndNot(first, Vector.LessThan(tally[k].contactTime, mine) | (Vector.Equals(tally[k].contactTime, mine) & Mask(k < j)));
        }
        return first;
    }

    /// <summary>What walking through a gate at this rate is worth: the gain it can still give, in rate units.</summary>
    Vector<float> GateValue(in Obstacle o, Vector<float> rate)
    {
        var v = view;
        var capped = Vector.Min(rate, new Vector<float>(o.maxRate));
        if (o.rateKind)
        {
            var level = Clamp(new Vector<float>(v.curSpeed) + capped * SpeedPerRate, v.minSpeed, v.maxSpeed) - new Vector<float>(v.curSpeed);
            return GateWeight * level / SpeedPerRate;
        }
        if (o.rangeKind)
        {
            var gain = Clamp(new Vector<float>(v.range) + capped * RangePerRate, v.minRange, v.maxRange) - new Vector<float>(v.range);
            return GateWeight * RangeFactor * gain / RangePerRate;
        }
        return Vector<float>.Zero;
    }

    static Vector<float> Clamp(Vector<float> x, float min, float max) =>
        Vector.Max(new Vector<float>(min), Vector.Min(x, new Vector<float>(max)));

    /// <summary>
    /// When the runner's box first meets the obstacle's on the planned path; infinity if it never
    /// does within the horizon. A contact the runner wants counts only once its box is well inside
    /// the obstacle's; one it does not want, as soon as its box is near. A strict contact is one
    /// the runner can count on: alongside the obstacle, leaving out the frame's sweep at either end.
    /// The window's steps (<see cref="PlanFrame"/>) say when, where the obstacle is then, and how
    /// near counts; a step that sweeps looks at the path a step later too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Vector<float> ContactTime(in ContactWindow w)
    {
        var time = Infinity;
        if (w.first == w.end) return time;
        var steps = shared.steps;
        var reach = new Vector<float>(w.reach);
        var met = Vector<int>.Zero;
        for (int i = w.first; i < w.end; i++)
        {
            ref var s = ref steps[i];
            var x = new Vector<float>(s.x);
            var d = Vector.Abs(PathAt(s.k, s.a) - x);
            var now = s.rule switch
            {
                // A coin is picked up within its reach; a strict contact needs the box itself.
                ContactStep.Coin => Vector.LessThanOrEqual(d, reach),
                ContactStep.Strict => Vector.LessThan(d, reach),
                _ => Vector.LessThan(d, reach) | Vector.LessThan(Vector.Abs(PathAt(s.nextK, s.nextA) - x), reach),
            };
            var first = Vector.AndNot(now, met);
            if (first == Vector<int>.Zero) continue;
            time = Vector.ConditionalSelect(first, new Vector<float>(s.time), time);
            met |= first;
            if (met == All) break;
        }
        return time;
    }

    /// <summary>
    /// The frame's darts in turn (<see cref="PlanFrame"/>), each at its x in each plan: it hits the
    /// first of the shot's targets in its line that still stands when it gets there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Shoot()
    {
        var v = view;
        var targets = shared.targets;
        var shots = shared.shots;
        var tally = this.tally;
        var gunOffset = new Vector<float>(v.dartOffset.X);
        for (int i = 0; i < shared.shotCount; i++)
        {
            ref var s = ref shots[i];
            var x = s.released ? PathAt(s.k, s.a) + gunOffset : new Vector<float>(s.x);
            var done = Vector<int>.Zero;
            // What this dart gains in the plans where it gains something: one thing at most in each.
            var gains = Vector<int>.Zero;
            var gainedAt = Infinity;
            var gained = Vector<float>.Zero;
            for (int c = s.first; c < s.end; c++)
            {
                ref var target = ref targets[c];
                int j = target.obstacle;
                ref var st = ref tally[j];
                var th = new Vector<float>(target.time);
                // A broken target is gone; one the runner has touched has its collider off (a taken gate, a board that knocked back).
                var passes = Vector.GreaterThanOrEqual(th, st.breakTime) | Vector.GreaterThanOrEqual(th, st.contactTime)
                    | Vector.GreaterThan(Vector.Abs(x - new Vector<float>(target.x)), new Vector<float>(target.reach));
                var hit = ~(done | passes);
                if (hit == Vector<int>.Zero) continue;
                done |= hit;
                ref var o = ref v.obstacles[j];
                var gain = Vector<int>.Zero;
                float value = 0f;
                switch (o.kind)
                {
                    case ObstacleKind.Board:
                    {
                        var left = Vector.ConditionalSelect(hit, st.hp - new Vector<float>(v.power), st.hp);
                        st.hp = left;
                        var broke = hit & Vector.LessThanOrEqual(left, Vector<float>.Zero);
                        st.breakTime = Vector.ConditionalSelect(broke, th, st.breakTime);
                        // Breaking the rows, the chest boxes are paid once all are shot (LinesBroken).
                        if (!o.chest) { gain = broke; value = BoardReward; }
                        else if (endStrategy == EndStrategy.FirstBox) { gain = broke; value = ChestReward; }
                        break;
                    }
                    case ObstacleKind.Balloons:
                    {
                        var left = Vector.ConditionalSelect(hit, st.hp - Vector<float>.One, st.hp);
                        st.hp = left;
                        bool breaking = endStrategy == EndStrategy.BreakRows;
                        gain = hit;
                        value = !o.chest ? BalloonReward : breaking ? ChestBalloonReward : ChestReward / 4f;
                        st.breakTime = Vector.ConditionalSelect(hit & Vector.LessThanOrEqual(left, Vector<float>.Zero), th, st.breakTime);
                        break;
                    }
                    case ObstacleKind.Gate:
                        st.gateHits = Vector.ConditionalSelect(hit, st.gateHits + Vector<float>.One, st.gateHits);
                        break;
                }
                if (gain != Vector<int>.Zero)
                {
                    gains |= gain;
                    gainedAt = Vector.ConditionalSelect(gain, th, gainedAt);
                    gained = Vector.ConditionalSelect(gain, new Vector<float>(value), gained);
                }
                if (done == All) break;
            }
            if (gains != Vector<int>.Zero) Reward(gainedAt, gained);
        }
    }

    void Reward(Vector<float> t, Vector<float> value)
    {
        if (rewardCount == rewardTime.Length)
        {
            Array.Resize(ref rewardTime, rewardTime.Length * 2);
            Array.Resize(ref rewardValue, rewardValue.Length * 2);
        }
        rewardTime[rewardCount] = t;
        rewardValue[rewardCount] = value;
        rewardCount++;
    }
}
