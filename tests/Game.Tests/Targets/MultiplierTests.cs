/*
 * Plays small scenes to pin down how a Multiplier gate draws its kind and rate, splits or slides,
 * writes its label, takes darts and changes the runner's shot record. A test adds gates with
 * AddGate, fixing their fields where the draw must not decide, then calls Begin, and only after
 * that fires darts, ticks or runs the runner past. A rate of 1.0 reads as ten on the label and is
 * worth 0.5 fire-rate levels or 4 units of range; one dart adds 0.2. The last test skips the scene
 * and gives YAML to the level loader.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Level;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;
using Fletch.Game.Session;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Support;
using static Fletch.Game.Targets.Multiplier;

namespace Fletch.Game.Tests.Targets;

public class MultiplierTests
{
    /// <summary>
    /// Where the gate under test stands along the track. Tests that walk through it run to GateZ +
    /// 1, so the runner is clearly beyond the gate before the result is read.
    /// </summary>
    const float GateZ = 6f;

    /// <summary>A gate whose kind and rate the level data fixes, standing still in the middle of the track.</summary>
    static Action<Multiplier> Fixed(MulType kind, float rate, float maxRate = 1.5f) => g =>
    {
        // Setting twinned is what makes the other values stick: an untwinned gate draws its own
        // kind and rate and either slides or makes a copy. The default most of 1.5 caps the label,
        // so a rate of 1.6 shows as +15 with MAX below it.
        g.twinned = true; g.isMoveable = false; g.mulType = kind; g.curRate = rate; g.maxRate = maxRate;
    };

    /// <summary>
    /// The raw text, line break included, so a capped gate compares as "+15\nMAX" and not just as
    /// its number.
    /// </summary>
    static string Label(Multiplier g) => g.mulTxt.text;

    /// <summary>What a gate drawn between 1.0 and its most, 2.0, shows while the runner has room for it all.</summary>
    static string Drawn(int tenths) => tenths >= 20 ? "+20\nMAX" : "+" + tenths;

    // ---------- what a gate shows ----------

    [Fact]
    public void Untwinned_gates_draw_a_rate_in_tenths_between_min_and_max_and_a_kind_of_rate_or_range()
    {
        // With the runner standing still no gate is walked through, so its label and colour stay
        // those of the draw.
        var s = new GateScene(runnerSpeed: 0f);
        for (int i = 0; i < 15; i++) s.AddGate(new Vector3(1.5f, 0, 20 + 5 * i));
        s.Begin();

        var gates = s.Gates();
        // Begin adds a copy for a gate that splits, so more than the 15 gates placed means that at
        // least one pair is among those checked below.
        Assert.True(gates.Count > 15); // some split into pairs
        int rate = 0, range = 0;
        foreach (var g in gates)
        {
            // Rounding and then comparing with the unrounded value proves that the rate itself
            // lies on a whole tenth, not just its label. A rate of 1.37 would give 13.7 against 14
            // and fail.
            float tenths = g.curRate * 10f;
            Assert.InRange(tenths, 10f, 20f);
            int n = (int)MathF.Round(tenths);
            Assert.Equal(n, tenths, 4);
            Assert.Equal(Drawn(n), Label(g));
            Assert.Equal(g.mulType.ToString(), g.headerTxt.text);
            // Grow comes only from level data; the random draw has to leave it out.
            Assert.NotEqual(MulType.Grow, g.mulType);
            Assert.Equal(GateScene.Positive, g.mulMesh.material.color);
            if (g.mulType == MulType.Rate) rate++; else range++;
        }
        // Both counts are needed: the loop would also pass if the draw gave a single kind
        // throughout.
        Assert.True(range > 0, "no Range gate drawn");
        Assert.True(rate > range, $"Rate should be the common kind: {rate} Rate, {range} Range");
    }

    /// <summary>
    /// The label is the rate times ten, rounded: -1.26 gives -12.6 and so -13. These rates all stay
    /// below the default most of 1.5, so no MAX line appears.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "-5")]
    [InlineData(-1.26f, "-13")]
    [InlineData(0f, "+0")]
    [InlineData(-0.04f, "+0")] // rounds to zero: shown and coloured as zero, not as a negative
    [InlineData(1.25f, "+12")] // halves go to the even tenth
    [InlineData(1.35f, "+14")]
    public void The_label_shows_the_rate_in_tenths_with_a_plus_unless_negative(float rate, string expected)
    {
        var s = new GateScene(runnerSpeed: 0f);
        var gate = s.AddGate(new Vector3(0, 0, GateZ), Fixed(MulType.Rate, rate));
        s.Begin();

        Assert.Equal(expected, Label(gate));
        // The expected colour follows the sign of the text and not of the rate, which is what puts
        // -0.04, shown as +0, on the positive side.
        bool negative = expected.StartsWith('-');
        Assert.Equal(negative ? GateScene.Negative : GateScene.Positive, gate.mulMesh.material.color);
    }

    /// <summary>
    /// Two gates of opposite sign are needed here: if they wrote to one shared material, the later
    /// colour would show on both and one of the first two assertions would fail.
    /// </summary>
    [Fact]
    public void Each_gate_colours_its_own_instance_of_the_shared_gate_material()
    {
        var s = new GateScene(runnerSpeed: 0f);
        var minus = s.AddGate(new Vector3(0, 0, GateZ), Fixed(MulType.Rate, -0.5f));
        var plus = s.AddGate(new Vector3(0, 0, GateZ + 4), Fixed(MulType.Range, 1f));
        s.Begin();

        Assert.Equal(GateScene.Negative, minus.mulMesh.material.color);
        Assert.Equal(GateScene.Positive, plus.mulMesh.material.color);
        Assert.NotSame(minus.mulMesh.material, plus.mulMesh.material);
        // The instance still points back to the material it was made from, and that material keeps
        // its white, so a gate created later starts from an untouched look.
        Assert.Same(s.gateMat, minus.mulMesh.material.original);
        Assert.Equal(Fletch.Engine.Core.Color.white, s.gateMat.color);
    }

    // ---------- pairs and sliding gates ----------

    [Fact]
    public void Untwinned_gates_either_slide_near_the_middle_or_split_into_a_pair_at_the_edges()
    {
        // The level's x matters only to a slider, which starts at 0.2 × 1.5 = 0.3. A pair ignores
        // it and stands at +2 and -2.
        const float levelX = 1.5f, edge = 2f;
        int pairs = 0, sliders = 0;
        // Six seeds with four gates give 24 draws, enough for both outcomes to turn up, and fixed
        // seeds make the result repeatable.
        for (int seed = 1; seed <= 6; seed++)
        {
            var s = new GateScene(runnerSpeed: 0f);
            // Reseeding comes before the gates are added and begun, so their draws depend on this
            // seed alone.
            s.scene.random.Reseed(seed);
            var levelGates = new List<Multiplier>();
            for (int i = 0; i < 4; i++) levelGates.Add(s.AddGate(new Vector3(levelX, 0, 20 + 5 * i)));
            s.Begin();

            var all = s.Gates();
            foreach (var g in levelGates)
            {
                // Recomputed from the gate's place in the list, 20, 25, 30 or 35, instead of read
                // from the gate, so a gate that moved along z would be caught.
                float z = 20 + 5 * levelGates.IndexOf(g);
                // A twin is a gate the test did not add, at the same z. Rows stand 5 apart, so the
                // small tolerance cannot pick up a gate of a neighbouring row.
                var twins = all.FindAll(o => o != g && !levelGates.Contains(o) && MathF.Abs(o.node.Position.Z - z) < 1e-4f);
                if (g.isMoveable)
                {
                    sliders++;
                    Assert.False(g.twinned);
                    Assert.Empty(twins);
                    // Started at 0.2 × its level x and has slid for two frames at most.
                    Assert.InRange(g.node.Position.X, levelX * 0.2f - 0.21f, levelX * 0.2f + 0.21f);
                }
                else
                {
                    pairs++;
                    // The gate from the level takes the right edge and its copy the left. Both
                    // must end up marked as twinned, and the copy must not slide.
                    var twin = Assert.Single(twins);
                    Assert.True(g.twinned);
                    Assert.True(twin.twinned);
                    Assert.False(twin.isMoveable);
                    Assert.Equal(new Vector3(edge, 0, z), g.node.Position);
                    Assert.Equal(new Vector3(-edge, 0, z), twin.node.Position);
                    Assert.Same(g.node.parentNode, twin.node.parentNode);
                    // The copy has to refer to the label below itself. If it kept the reference to
                    // the first gate's label, both gates would write to one text and the left one
                    // would show nothing of its own.
                    Assert.NotSame(g.mulTxt, twin.mulTxt);
                    Assert.Same(twin.sceneObject, twin.mulTxt.sceneObject.parent);
                    Assert.Equal(Drawn((int)MathF.Round(twin.curRate * 10)), Label(twin));
                }
            }
            // One copy for each gate that split, and no other.
            Assert.Equal(levelGates.Count + levelGates.FindAll(g => !g.isMoveable).Count, all.Count);
        }
        // Without these two checks the loop could pass with one of its branches not entered at
        // all.
        Assert.True(pairs > 0, "no gate split into a pair");
        Assert.True(sliders > 0, "no gate became a sliding gate");
    }

    /// <summary>
    /// Independent draws may still agree by chance, so one differing pair is enough and the search
    /// stops there. Only eight pairs in a row without any difference would fail.
    /// </summary>
    [Fact]
    public void The_two_gates_of_a_pair_draw_their_kinds_and_rates_independently()
    {
        bool differ = false;
        for (int seed = 1; seed <= 8 && !differ; seed++)
        {
            var s = new GateScene(runnerSpeed: 0f);
            s.scene.random.Reseed(seed);
            var g = s.AddGate(new Vector3(0, 0, 20));
            s.Begin();
            // A slider has no copy, so there is nothing to compare and the next seed is tried.
            if (g.isMoveable) continue;
            var twin = s.Gates().Find(o => o != g);
            differ = twin.curRate != g.curRate || twin.mulType != g.mulType;
        }
        Assert.True(differ, "every pair came out with one kind and rate for both gates");
    }

    /// <summary>
    /// Being movable changes only the start position of such a gate: 1.5 × 0.2 = 0.3 when it
    /// slides, the level's 1.5 when it stands. Its moveSpeed of 0 keeps the slider at that start
    /// while Begin runs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gate_twinned_by_the_level_keeps_its_kind_and_rate_and_makes_no_copy(bool moveable)
    {
        var s = new GateScene(runnerSpeed: 0f);
        var gate = s.AddGate(new Vector3(1.5f, 0, 20), g =>
        {
            g.twinned = true; g.isMoveable = moveable; g.mulType = MulType.Grow; g.curRate = 1.23f; g.moveSpeed = 0f;
        });
        s.Begin();

        Assert.Single(s.Gates());
        Assert.Equal(MulType.Grow, gate.mulType);
        Assert.Equal("Grow", gate.headerTxt.text);
        // The level's rate is kept but rounded to a tenth in the field itself, 1.23 to 1.2, so
        // label and effect work from the same number.
        Assert.Equal(1.2f, gate.curRate, 5);
        Assert.Equal("+12", Label(gate));
        Assert.Equal(moveable ? 0.3f : 1.5f, gate.node.Position.X, 5);
    }

    /// <summary>
    /// Runs the gate at several frame times and compares it in each frame with the position worked
    /// out from the elapsed time. A gate that merely clamped at the edge and lost the rest of its
    /// step would drift away from that path.
    /// </summary>
    [Theory]
    [MemberData(nameof(DartBoardTests.FrameTimes), MemberType = typeof(DartBoardTests))]
    public void A_sliding_gate_turns_back_at_either_edge_and_is_where_the_slide_puts_it_whatever_the_frame_time(float dt)
    {
        var s = new GateScene(runnerSpeed: 0f);
        var gate = s.AddGate(new Vector3(0, 0, 20), g => { g.twinned = true; g.isMoveable = true; g.boundaryX = 1f; g.moveSpeed = 3f; });
        s.Begin();

        // Position and direction are read after Begin and at the same moment, because together
        // they are the start of the expected path.
        float x0 = gate.node.Position.X;
        int dir = gate.dir;
        float step = 3f * dt, min = float.MaxValue, max = float.MinValue;
        // Four seconds at 3 units per second make 12 units. A full lap between -1 and 1 is 4 units
        // long, so the gate meets each edge several times.
        int frames = (int)MathF.Round(4f / dt);
        for (int i = 1; i <= frames; i++)
        {
            s.run.Tick(1, dt);
            float x = gate.node.Position.X;
            Assert.Equal(DartBoardTests.Slide(x0, dir, 3f, 1f, i * dt), x, 3);
            Assert.InRange(x, -1f - 1e-4f, 1f + 1e-4f);
            Assert.Equal(20f, gate.node.Position.Z);
            Assert.Equal(0f, gate.node.Position.Y, 5);
            min = MathF.Min(min, x); max = MathF.Max(max, x);
        }
        // A frame seldom ends exactly on the edge, so the extremes may fall short by up to one
        // step. At 1/30 second a step is 0.1, and the gate must have been seen beyond 0.9 on both
        // sides.
        Assert.True(max > 1f - step && min < -1f + step, $"the gate did not reach both edges: {min} … {max}");
    }

    [Fact]
    public void A_sliding_gate_that_drifts_along_z_starts_with_the_first_dart_and_stops_after_its_limit()
    {
        var s = new GateScene(runnerSpeed: 0f);
        var gate = s.AddGate(new Vector3(0, 0, 10), g =>
        {
            g.twinned = true; g.isMoveable = true; g.isMoveZ = true; g.moveSpeed = 0f; g.maxZMove = 1f; g.moveSpeedZ = 2f;
        });
        s.Begin();
        s.run.Tick(30);
        Assert.Equal(10f, gate.node.Position.Z); // not hit yet: no drift

        s.FireInto(gate);
        s.run.Tick(60);
        float drift = gate.node.Position.Z - 10f;
        // The gate stops after it has reached the limit, so it may overshoot by one frame of
        // drift, 2 × Dt. The last small term allows for float error.
        Assert.InRange(drift, 1f, 1f + 2f * RunnerScene.Dt + 1e-4f);
    }

    // ---------- darts and the runner ----------

    [Theory]
    [InlineData(MulType.Rate, 1.0f, 5, "+15\nMAX", 0.75f, 0f)]
    [InlineData(MulType.Range, 1.0f, 5, "+15\nMAX", 0f, 6f)]
    [InlineData(MulType.Rate, 0.4f, 1, "+6", 0.3f, 0f)]
    [InlineData(MulType.Rate, -0.5f, 0, "-5", -0.25f, 0f)]
    [InlineData(MulType.Range, -0.5f, 0, "-5", 0f, -2f)]
    [InlineData(MulType.Grow, 1.0f, 5, "+15\nMAX", 0f, 0f)]
    public void Darts_raise_the_rate_and_the_runner_walking_through_gets_it_capped(MulType kind, float rate, int darts, string label, float fireRateGain, float rangeGain)
    {
        // Worked through for the Rate row that starts at 0.4: one dart makes 0.6, the label reads
        // +6 and the fire rate gains 0.6 × 0.5 = 0.3. Five darts on 1.0 make 2.0, but the most of
        // 1.5 holds both label and gain: 0.75 levels, or 6 units of range.
        var s = new GateScene();
        var gate = s.AddGate(new Vector3(0, 0, GateZ), Fixed(kind, rate, maxRate: 1.5f));
        s.Begin();

        var fired = new List<Fletch.Game.Runner.Bullet>();
        for (int i = 0; i < darts; i++) fired.Add(s.FireInto(gate));
        Assert.Equal(label, Label(gate));
        // Every dart went back to the runner's idle darts instead of sticking in the gate.
        foreach (var d in fired)
        {
            Assert.False(d.sceneObject.ActiveSelf);
            Assert.Same(s.run.container.node, d.node.parentNode);
        }

        // Read after the darts and just before the run, so the difference measured below comes
        // from walking through alone.
        float speed = s.shot.curSpeed, range = s.shot.range;
        s.RunPast(GateZ + 1f);
        Assert.Equal(speed + fireRateGain, s.shot.curSpeed, 4);
        Assert.Equal(range + rangeGain, s.shot.range, 4);
    }

    // The runner's shot record here: fire-rate level 1 … 10 (3 after its start), range 5 … 40 (13).
    [Theory]
    [InlineData(MulType.Rate, 1.9f, 3f, "+19")]
    [InlineData(MulType.Rate, 2.0f, 3f, "+20\nMAX")]     // at the gate's most
    [InlineData(MulType.Rate, 3.9f, 3f, "+20\nMAX")]     // darts took it past its most
    [InlineData(MulType.Rate, 6.1f, 3f, "+20\nMAX")]
    [InlineData(MulType.Rate, 1.8f, 9.6f, "+8\nMAX")]    // the fire rate has room for 0.4 levels only
    [InlineData(MulType.Rate, 3.9f, 10f, "+0\nMAX")]     // at the top already: nothing to gain
    [InlineData(MulType.Range, 1.2f, 13f, "+12")]
    [InlineData(MulType.Range, 3.9f, 13f, "+20\nMAX")]
    [InlineData(MulType.Range, 1.5f, 36f, "+10\nMAX")]   // room for 4 units of range
    [InlineData(MulType.Rate, -0.5f, 3f, "-5")]
    [InlineData(MulType.Rate, -0.8f, 1.2f, "-4")]         // held at the bottom: loses 0.2 levels
    [InlineData(MulType.Range, -1.0f, 5f, "0")]           // at the shortest range already
    public void The_label_shows_what_walking_through_gives_with_MAX_when_a_cap_holds_it(MulType kind, float rate, float level, string label)
    {
        var s = new GateScene();
        var gate = s.AddGate(new Vector3(0, 0, GateZ), Fixed(kind, rate, maxRate: 2f));
        s.Begin();
        // Set after Begin, since the start of the shot record would overwrite it. The tick that
        // follows lets the gate notice the new level and rewrite its label.
        if (kind == MulType.Rate) s.shot.curSpeed = level; else s.shot.range = level;
        s.run.Tick();
        Assert.Equal(label, Label(gate));

        // The room left decides the label: at fire rate 9.6 only 0.4 levels remain below 10, and
        // 0.4 / 0.5 × 10 gives +8 although the gate holds 1.8.
        float before = kind == MulType.Rate ? s.shot.curSpeed : s.shot.range;
        s.RunPast(GateZ + 1f);
        float after = kind == MulType.Rate ? s.shot.curSpeed : s.shot.range;
        // The number on the label is the gain the runner got, in the gate's tenths.
        int gotTenths = (int)MathF.Round((after - before) / (kind == MulType.Rate ? 0.5f : 4f) * 10f);
        // A capped label has MAX on its second line, so only the first is parsed. Parsing accepts
        // the leading plus sign, and "+0" and "0" both count as no gain.
        var lines = Label(gate).Split('\n');
        Assert.Equal(gotTenths, int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture));
        // A gate already taken keeps what it showed, though the runner's level has moved.
        Assert.Equal(label, Label(gate));
    }

    /// <summary>
    /// Collects what gates report when they are walked through. It keeps the value and source of
    /// GateApplied events and drops other kinds, so unrelated events of the run cannot upset the
    /// count.
    /// </summary>
    sealed class AppliedEar : Fletch.Engine.Events.ISceneEventListener
    {
        public readonly List<(float value, SceneObject source)> heard = new();
        public void OnSceneEvent(Scene scene, in Fletch.Engine.Events.SceneEvent e)
        {
            if (e.Kind() == RunEvent.GateApplied) heard.Add((e.value, e.source));
        }
    }

    /// <summary>
    /// The reported value is the real change of the level, not the gate's rate: from 9.8 a gain of
    /// 0.5 is cut to 0.2, and from range 6 a loss of 2 is cut to 1. A change of 0, at a bound or
    /// for Grow, is still reported.
    /// </summary>
    [Theory]
    [InlineData(MulType.Rate, 1.0f, 2f, 0.5f)]
    [InlineData(MulType.Rate, 1.0f, 9.8f, 0.2f)]
    [InlineData(MulType.Rate, 1.0f, 10f, 0f)]
    [InlineData(MulType.Range, -0.5f, 12f, -2f)]
    [InlineData(MulType.Range, -0.5f, 6f, -1f)]
    [InlineData(MulType.Grow, 1.0f, 2f, 0f)]
    public void Walking_through_tells_the_change_really_applied_within_the_bounds(MulType kind, float rate, float start, float applied)
    {
        var s = new GateScene();
        var gate = s.AddGate(new Vector3(0, 0, GateZ), Fixed(kind, rate));
        s.Begin();
        if (kind == MulType.Range) s.shot.range = start; else s.shot.curSpeed = start;
        // The ear joins after Begin, so it hears only the walk. Exactly one event must reach it.
        var ear = new AppliedEar();
        s.scene.events.Listen(ear);

        s.RunPast(GateZ + 1f);

        var (value, source) = Assert.Single(ear.heard);
        Assert.Same(gate.sceneObject, source);
        Assert.Equal(applied, value, 4);
    }

    [Fact]
    public void A_gate_takes_effect_once_and_later_darts_pass_through_it()
    {
        var s = new GateScene();
        var gate = s.AddGate(new Vector3(0, 0, GateZ), Fixed(MulType.Rate, 1f));
        s.Begin();
        s.RunPast(GateZ + 1f);
        float speed = s.shot.curSpeed;
        // The gate switches its collider off when taken; that keeps both the second walk and the
        // late dart from touching it.
        Assert.False(gate.GetComponent<Fletch.Engine.Physics.Collider>().enabled);

        // Puts the runner back in front of the gate and walks the same stretch again. The fire
        // rate must be exactly equal afterwards, not merely close.
        s.PutRunnerAt(GateZ - 3f);
        s.RunPast(GateZ + 1f);
        Assert.Equal(speed, s.shot.curSpeed);

        // A dart that hits goes back to the idle darts and becomes inactive. This one staying
        // active, with the label still at +10, shows that it met nothing.
        var dart = s.FireInto(gate);
        Assert.True(dart.sceneObject.ActiveSelf);
        Assert.Equal("+10", Label(gate));
    }

    [Fact]
    public void Walking_through_flashes_the_gate_and_swells_gate_and_label_then_all_settle()
    {
        var s = new GateScene();
        var gate = s.AddGate(new Vector3(0, 0, GateZ), Fixed(MulType.Grow, 1f));
        // A second gate far beyond the first, checked in each frame, so a flash written to the
        // shared material would be noticed. Both are Grow gates, which leave the shot record
        // unchanged.
        var other = s.AddGate(new Vector3(0, 0, GateZ + 40), Fixed(MulType.Grow, 1f));
        s.Begin();
        var gateScale = gate.node.LocalScale;
        var labelScale = gate.mulTxt.node.LocalScale;

        // The peaks are collected over all frames because the swell rises and falls in between;
        // reading only the end would show nothing of it.
        float maxFlash = 0f, maxGate = 0f, maxLabel = 0f;
        for (int i = 0; i < 60; i++)
        {
            s.run.Tick();
            maxFlash = MathF.Max(maxFlash, gate.mulMesh.material.GetFloat(MaterialProperty.Flash));
            maxGate = MathF.Max(maxGate, gate.node.LocalScale.X);
            maxLabel = MathF.Max(maxLabel, gate.mulTxt.node.LocalScale.X);
            Assert.Equal(0f, other.mulMesh.material.GetFloat(MaterialProperty.Flash));
        }
        // Frames sample the curve and can miss its top, so each peak is given a band: a scale of
        // 1.2 to 1.3 times the resting one counts as a full swell.
        Assert.InRange(maxFlash, 0.3f, 0.4f);
        Assert.InRange(maxGate, gateScale.X * 1.2f, gateScale.X * 1.3f + 1e-4f);
        Assert.InRange(maxLabel, labelScale.X * 1.2f, labelScale.X * 1.3f + 1e-4f);
        Assert.Equal(0f, gate.mulMesh.material.GetFloat(MaterialProperty.Flash), 5);
        Assert.Equal(gateScale, gate.node.LocalScale);
        Assert.Equal(labelScale, gate.mulTxt.node.LocalScale);
        Assert.Equal(0f, s.gateMat.GetFloat(MaterialProperty.Flash));
    }

    [Fact]
    public void Darts_in_quick_succession_leave_the_label_at_its_resting_scale()
    {
        var s = new GateScene(runnerSpeed: 0f);
        var gate = s.AddGate(new Vector3(0, 0, GateZ), Fixed(MulType.Rate, 1f));
        s.Begin();
        // Taken before the first dart. A swell that took the current, already swollen scale as its
        // resting one would leave the label larger after each hit, and the comparison at the end
        // would show it.
        var rest = gate.mulTxt.node.LocalScale;

        for (int i = 0; i < 3; i++) s.FireInto(gate); // each swell starts while the last still runs
        Assert.True(gate.mulTxt.node.LocalScale.X > rest.X);
        s.run.Tick(15);
        Assert.Equal(rest, gate.mulTxt.node.LocalScale);
        Assert.Equal("+15\nMAX", Label(gate)); // 1.6 on the gate, 1.5 its most
    }

    // ---------- level data ----------

    [Fact]
    public void The_level_loader_reports_a_gate_without_two_colours_or_its_labels()
    {
        // One gate with a single colour and no references, so that four separate errors are due
        // from one load.
        const string yaml = """
            scene:
              - name: Gate
                components:
                  - type: Multiplier
                    mulCols: ["#ff0000"]
            """;
        // The loader gathers its errors and throws once, which lets the checks below look for all
        // four in one exception. The component types come from the game's assembly, where the name
        // Multiplier is looked up.
        var ex = Assert.Throws<LevelLoadException>(() =>
            LevelLoader.LoadText(yaml, "gates.yaml", new Scene(), new ComponentTypes(typeof(GameSession).Assembly)));
        var lines = new List<string>();
        foreach (var e in ex.errors) lines.Add(e.ToString());
        Assert.Contains(lines, l => l.Contains("Gate: Multiplier.mulCols: needs two colours"));
        Assert.Contains(lines, l => l.Contains("Gate: Multiplier.mulTxt: required value is missing"));
        Assert.Contains(lines, l => l.Contains("Gate: Multiplier.headerTxt: required value is missing"));
        Assert.Contains(lines, l => l.Contains("Gate: Multiplier.mulMesh: required value is missing"));
    }
}
