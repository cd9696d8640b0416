using System.Runtime.CompilerServices;
using static Fletch.Game.Autopilot.LanePlanner;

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
internal sealed partial class PlanBatch<T>
{
    /// <summary>Per obstacle, what the plans of the batch do to it.</summary>
    ObstacleTally<T>[] tally = new ObstacleTally<T>[64];
    // What the plans gain and when, in the order they gain it; a plan that gains nothing there has 0 at infinity.
    T[] rewardTime = new T[256];
    T[] rewardValue = new T[256];
    int rewardCount;

    static T Infinity => T.Of(float.PositiveInfinity);
    static T Mask(bool b) => b ? T.All : T.Zero;

    /// <summary>The paths at a time split as <see cref="PlanFrame.PathIndex"/> splits it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    T PathAt(int k, float a)
    {
        if (k < 0) return Row(0);
        if (k >= Samples - 1) return Row(Samples - 1);
        var r0 = Row(k);
        return r0 + (Row(k + 1) - r0) * a;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    T Row(int k) => batchPaths[k];

    public void Score(Span<float> scores) => T.Store(Evaluate(), scores);

    /// <summary>The scores of the plans whose paths are in <see cref="batchPaths"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    T Evaluate()
    {
        var v = view;
        int n = v.obstacleCount;
        rewardCount = 0;
        for (int j = 0; j < n; j++)
        {
            ref var t = ref tally[j];
            t.hp = T.Of(v.obstacles[j].strength);
            t.breakTime = Infinity;
            t.gateHits = T.Zero;
            ref var w = ref shared.windows[j];
            t.contactTime = w.first == w.end ? Infinity : ContactTime(w);
            ref var strict = ref shared.strictWindows[j];
            t.sureTime = strict.first == strict.end ? Infinity : ContactTime(strict);
        }

        Shoot();

        if (endStrategy == EndStrategy.BreakRows) LinesBroken();

        // The first contact with a target still standing: nothing the plan gains after it counts.
        var knock = Infinity;
        var chest = T.Zero;
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            if (o.kind is not (ObstacleKind.Board or ObstacleKind.Balloons)) continue;
            var c = tally[j].contactTime;
            var first = T.LessThan(c, tally[j].breakTime) & T.LessThan(c, knock);
            knock = T.Select(first, c, knock);
            chest = T.Select(first, Mask(o.chest), chest);
        }

        var score = T.Zero;
        for (int i = 0; i < rewardCount; i++)
            score += T.Select(T.LessThan(rewardTime[i], knock), rewardValue[i] * Fade(rewardTime[i]), T.Zero);
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            var c = tally[j].contactTime;
            var before = T.LessThan(c, knock);
            switch (o.kind)
            {
                case ObstacleKind.Gate:
                    score += T.Select(before, GateValue(o, T.Of(o.strength) + DartRateGain * tally[j].gateHits) * Fade(c), T.Zero);
                    break;
                case ObstacleKind.YearGate:
                    score += T.Select(before & FirstOfRow(j), YearGateWeight * o.strength / v.yearDis * Fade(c), T.Zero);
                    break;
                case ObstacleKind.Coin:
                    score += T.Select(before, CoinReward * Fade(c), T.Zero);
                    break;
            }
        }
        var knocked = ~T.Equal(knock, Infinity);
        // Breaking the rows, ending is no gain of its own: it only has to happen before the last box (EndsAtABox).
        if (endStrategy == EndStrategy.FirstBox)
            score += T.Select(knocked & chest, ChestContactReward * Fade(knock), T.Zero);
        score -= T.Select(T.AndNot(knocked, chest),
            KnockbackPenalty * (T.One - FarKnockbackRelief * T.Min(knock / Horizon, T.One)), T.Zero);
        if (endStrategy == EndStrategy.BreakRows && NearLastLine())
            score -= T.Select(~EndsAtABox(), T.Of(RunPastPenalty), T.Zero);
        var end = Row(Samples - 1);
        score -= MoveCost * T.Abs(end - T.Of(v.x)) + CentreCost * T.Abs(end) / MathF.Max(v.boundaryX, 0.1f) * 2f;
        return score;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static T Fade(T t) => T.One - Discount * T.Min(t, T.Of(Horizon));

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
            var broken = ~T.Equal(t, Infinity);
            if (T.None(broken)) continue;
            var opens = Mask(!o.lineBroken);
            for (int k = 0; k < v.obstacleCount && !T.None(opens); k++)
            {
                if (k == j || !v.obstacles[k].chest || v.obstacles[k].line != o.line) continue;
                opens = T.AndNot(opens, T.LessThan(tally[k].breakTime, t) | (T.Equal(tally[k].breakTime, t) & Mask(k < j)));
            }
            var value = T.Select(opens, T.Of(ChestBreakReward), T.Of(ChestReward));
            Reward(T.Select(broken, t, Infinity), T.Select(broken, value, T.Zero));
        }
    }

    /// <summary>
    /// Whether the planned path surely runs into a chest box that stands when it gets there: its
    /// box well inside the chest's, and the chest untouched by the darts or with hit points left
    /// for a few more (it might break a little sooner than planned and let the runner through).
    /// </summary>
    T EndsAtABox()
    {
        var v = view;
        var ends = T.Zero;
        for (int j = 0; j < v.obstacleCount; j++)
        {
            var sure = T.LessThan(tally[j].sureTime, tally[j].breakTime);
            if (T.None(sure)) continue;
            ref var o = ref v.obstacles[j];
            var left = tally[j].hp;
            float spare = SpareDarts * (o.kind == ObstacleKind.Board ? v.power : 1f);
            ends |= sure & (T.Equal(left, T.Of(o.strength)) | T.GreaterThan(left, T.Of(spare)));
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
    T FirstOfRow(int j)
    {
        var v = view;
        var row = v.obstacles[j].row;
        if (row == null) return T.All;
        var first = T.All;
        var mine = tally[j].contactTime;
        for (int k = 0; k < v.obstacleCount; k++)
        {
            if (k == j || v.obstacles[k].kind != ObstacleKind.YearGate || v.obstacles[k].row != row) continue;
            first = T.AndNot(first, T.LessThan(tally[k].contactTime, mine) | (T.Equal(tally[k].contactTime, mine) & Mask(k < j)));
        }
        return first;
    }

    /// <summary>What walking through a gate at this rate is worth: the gain it can still give, in rate units.</summary>
    T GateValue(in Obstacle o, T rate)
    {
        var v = view;
        var capped = T.Min(rate, T.Of(o.maxRate));
        if (o.rateKind)
        {
            var level = Clamp(T.Of(v.curSpeed) + capped * SpeedPerRate, v.minSpeed, v.maxSpeed) - T.Of(v.curSpeed);
            return GateWeight * level / SpeedPerRate;
        }
        if (o.rangeKind)
        {
            var gain = Clamp(T.Of(v.range) + capped * RangePerRate, v.minRange, v.maxRange) - T.Of(v.range);
            return GateWeight * RangeFactor * gain / RangePerRate;
        }
        return T.Zero;
    }

    static T Clamp(T x, float min, float max) =>
        T.Max(T.Of(min), T.Min(x, T.Of(max)));

    /// <summary>
    /// When the runner's box first meets the obstacle's on the planned path; infinity if it never
    /// does within the horizon. A contact the runner wants counts only once its box is well inside
    /// the obstacle's; one it does not want, as soon as its box is near. A strict contact is one
    /// the runner can count on: alongside the obstacle, leaving out the frame's sweep at either end.
    /// The window's steps (<see cref="PlanFrame"/>) say when, where the obstacle is then, and how
    /// near counts; a step that sweeps looks at the path a step later too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    T ContactTime(in ContactWindow w)
    {
        var time = Infinity;
        if (w.first == w.end) return time;
        var steps = shared.steps;
        var reach = T.Of(w.reach);
        var met = T.Zero;
        for (int i = w.first; i < w.end; i++)
        {
            ref var s = ref steps[i];
            var x = T.Of(s.x);
            var d = T.Abs(PathAt(s.k, s.a) - x);
            var now = s.rule switch
            {
                // A coin is picked up within its reach; a strict contact needs the box itself.
                ContactStep.Coin => T.LessThanOrEqual(d, reach),
                ContactStep.Strict => T.LessThan(d, reach),
                _ => T.LessThan(d, reach) | T.LessThan(T.Abs(PathAt(s.nextK, s.nextA) - x), reach),
            };
            var first = T.AndNot(now, met);
            if (T.None(first)) continue;
            time = T.Select(first, T.Of(s.time), time);
            met |= first;
            if (T.Every(met)) break;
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
        var gunOffset = T.Of(v.dartOffset.X);
        for (int i = 0; i < shared.shotCount; i++)
        {
            ref var s = ref shots[i];
            var x = s.released ? PathAt(s.k, s.a) + gunOffset : T.Of(s.x);
            var done = T.Zero;
            // What this dart gains in the plans where it gains something: one thing at most in each.
            var gains = T.Zero;
            var gainedAt = Infinity;
            var gained = T.Zero;
            for (int c = s.first; c < s.end; c++)
            {
                ref var target = ref targets[c];
                int j = target.obstacle;
                ref var st = ref tally[j];
                var th = T.Of(target.time);
                // A broken target is gone; one the runner has touched has its collider off (a taken gate, a board that knocked back).
                var passes = T.GreaterThanOrEqual(th, st.breakTime) | T.GreaterThanOrEqual(th, st.contactTime)
                    | T.GreaterThan(T.Abs(x - T.Of(target.x)), T.Of(target.reach));
                var hit = ~(done | passes);
                if (T.None(hit)) continue;
                done |= hit;
                ref var o = ref v.obstacles[j];
                var gain = T.Zero;
                float value = 0f;
                switch (o.kind)
                {
                    case ObstacleKind.Board:
                    {
                        var left = T.Select(hit, st.hp - T.Of(v.power), st.hp);
                        st.hp = left;
                        var broke = hit & T.LessThanOrEqual(left, T.Zero);
                        st.breakTime = T.Select(broke, th, st.breakTime);
                        // Breaking the rows, the chest boxes are paid once all are shot (LinesBroken).
                        if (!o.chest) { gain = broke; value = BoardReward; }
                        else if (endStrategy == EndStrategy.FirstBox) { gain = broke; value = ChestReward; }
                        break;
                    }
                    case ObstacleKind.Balloons:
                    {
                        var left = T.Select(hit, st.hp - T.One, st.hp);
                        st.hp = left;
                        bool breaking = endStrategy == EndStrategy.BreakRows;
                        gain = hit;
                        value = !o.chest ? BalloonReward : breaking ? ChestBalloonReward : ChestReward / 4f;
                        st.breakTime = T.Select(hit & T.LessThanOrEqual(left, T.Zero), th, st.breakTime);
                        break;
                    }
                    case ObstacleKind.Gate:
                        st.gateHits = T.Select(hit, st.gateHits + T.One, st.gateHits);
                        break;
                }
                if (!T.None(gain))
                {
                    gains |= gain;
                    gainedAt = T.Select(gain, th, gainedAt);
                    gained = T.Select(gain, T.Of(value), gained);
                }
                if (T.Every(done)) break;
            }
            if (!T.None(gains)) Reward(gainedAt, gained);
        }
    }

    void Reward(T t, T value)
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
