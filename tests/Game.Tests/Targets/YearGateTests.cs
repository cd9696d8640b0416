/*
 * Checks a row of year gates from its numbering to its reset. The scene delivers gifts to a
 * collector, the container sums them, and each gate opens when its share of the sum is nearly
 * full; the runner may then take one open gate, which adds its years and shuts the rest of the
 * row. Tests build a YearGateScene, call Deliver to open gates and then WalkThrough, and read the
 * gates, the container, the year counter and the counted events. The closing tests load a complete
 * row from YAML and then the same row with one thing broken at a time.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;
using Fletch.Game.Session;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Support;
using static Fletch.Game.Tests.Support.YearGateScene;

namespace Fletch.Game.Tests.Targets;

public class YearGateTests
{
    const int StartYear = 2000; // the runner scene's year counter starts here

    /// <summary>
    /// Closed is a state of several parts that must agree: flag, trigger, screen and colour. The
    /// open value is passed in because a closed gate may be partly filled, up to 0.98.
    /// </summary>
    static void AssertClosed(GateController gate, float openValue)
    {
        Assert.Equal(openValue, gate.openValue, 5);
        Assert.False(gate.isOpen);
        Assert.False(Trigger(gate).enabled);
        Assert.True(ScreenShown(gate));
        Assert.Equal(Closed, Colour(gate));
    }

    /// <summary>
    /// The counterpart for an open gate. It leaves the open value out, since a gate counts as open
    /// from 0.99 and callers check the exact share themselves.
    /// </summary>
    static void AssertOpen(GateController gate)
    {
        Assert.True(gate.isOpen);
        Assert.True(Trigger(gate).enabled);
        Assert.False(ScreenShown(gate));
        Assert.Equal(Open, Colour(gate));
    }

    // ---------- numbering and the closed start ----------

    [Theory]
    [InlineData(10, 10, 3, new[] { 10, 20, 30 })]
    [InlineData(5, 0, 2, new[] { 5, 5 })]
    [InlineData(30, -10, 3, new[] { 30, 20, 10 })]
    [InlineData(7, 3, 1, new[] { 7 })]
    [InlineData(-5, 5, 2, new[] { -5, 0 })]
    public void Gates_are_numbered_from_the_first_gate_s_years_in_steps_of_the_increment(int initialYear, int yearInc, int count, int[] expected)
    {
        // Gate i carries initialYear + i × yearInc, so 30 with an increment of -10 gives 30, 20,
        // 10. An increment of 0 repeats the first number, and a single gate does not use the
        // increment.
        var s = new YearGateScene(count, initialYear, yearInc);

        for (int i = 0; i < count; i++)
        {
            Assert.Equal(expected[i], s.gates[i].GetGateVal());
            // The years with their sign and unit: "+10 yrs", "+0 yrs", "-5 yrs".
            string sign = expected[i] >= 0 ? "+" : "-";
            // The sign is written apart from the absolute value so that zero gets a plus, as in
            // "+0 yrs".
            Assert.Equal($"{sign}{Math.Abs(expected[i])} yrs", s.gates[i].gateTxt.text);
        }
    }

    [Fact]
    public void Every_gate_starts_closed_on_its_own_material_and_the_runner_passes_without_effect()
    {
        var s = new YearGateScene();
        foreach (var g in s.gates) AssertClosed(g, 0f);
        // Each gate colours its own instance: the shared material keeps its look.
        Assert.NotSame(s.gateMat, s.gates[0].GetComponent<MeshRenderer>().material);
        Assert.Equal(Color.white, s.gateMat.color);

        // Walking through closed gates must change nothing: their triggers are off, so no year is
        // added, no gate disappears and no event is sent.
        foreach (var g in s.gates) s.WalkThrough(g);

        Assert.Equal(StartYear, s.years.year);
        foreach (var g in s.gates) Assert.True(g.sceneObject.ActiveSelf);
        Assert.Equal(0, s.scene.Count(RunEvent.YearGateTaken));
    }

    // ---------- opening as gifts arrive ----------

    [Theory]
    [InlineData(new[] { 0.98f }, new[] { 0.98f, 0f, 0f }, 0)]
    [InlineData(new[] { 0.99f }, new[] { 0.99f, 0f, 0f }, 1)]
    [InlineData(new[] { 0.5f, 0.49f }, new[] { 0.99f, 0f, 0f }, 1)]
    [InlineData(new[] { 1.5f }, new[] { 1f, 0.5f, 0f }, 1)]
    [InlineData(new[] { 1f, 0.25f, 0.25f }, new[] { 1f, 0.5f, 0f }, 1)]
    [InlineData(new[] { 1.98f }, new[] { 1f, 0.98f, 0f }, 1)]
    [InlineData(new[] { 1.99f }, new[] { 1f, 0.99f, 0f }, 2)]
    [InlineData(new[] { 2.98f }, new[] { 1f, 1f, 0.98f }, 2)]
    [InlineData(new[] { 2.99f }, new[] { 1f, 1f, 0.99f }, 3)]
    [InlineData(new[] { 4f, 2f }, new[] { 1f, 1f, 1f }, 3)]
    public void Gates_open_in_order_as_the_gift_sum_passes_each_gate_s_threshold(float[] gifts, float[] values, int openCount)
    {
        // Gate i gets the gift sum minus i, held between 0 and 1, and opens at 0.99. A sum of 1.98
        // leaves gate 1 at 0.98 and closed, while 1.99 opens it. Gifts of 4 and 2 fill three gates
        // and the surplus is lost.
        var s = new YearGateScene();
        s.Deliver(gifts);

        for (int i = 0; i < s.gates.Count; i++)
        {
            var g = s.gates[i];
            Assert.Equal(values[i], g.openValue, 5);
            if (i < openCount) AssertOpen(g);
            else AssertClosed(g, values[i]);
        }
        // Gifts are counted one by one whatever their size, so this follows the number delivered
        // and not their sum.
        Assert.Equal(gifts.Length, s.scene.Count(RunEvent.GiftCollected));
        // Each gate tells once that it opened, however many gifts come after.
        Assert.Equal(openCount, s.scene.Count(RunEvent.YearGateOpened));
    }

    /// <summary>
    /// The pool has to hand out the very same object again. A gift that was only hidden, and not
    /// returned, would make the pool supply a different one here.
    /// </summary>
    [Fact]
    public void A_caught_gift_leaves_play_and_goes_back_to_the_pool_for_the_next_box()
    {
        var s = new YearGateScene();
        var first = s.Deliver(0.5f)[0];

        Assert.False(first.sceneObject.ActiveSelf);
        Assert.Equal(0.5f, s.container.giftTotal);
        Assert.Same(first, s.pool.GetGiftHandler(CollectorAt - new Vector3(0, 0, 5)));
    }

    [Fact]
    public void Only_gift_boxes_count_at_the_collector()
    {
        // The stray has a body and a collider and sits right in the collector, but carries nothing
        // that makes it a gift. Being kinematic and without gravity, it stays there for both
        // ticks.
        var s = new YearGateScene();
        var stray = s.scene.CreateObject("Stray");
        stray.node.Position = CollectorAt;
        var body = stray.AddComponent<Rigidbody>();
        body.isKinematic = true; body.useGravity = false;
        stray.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        s.run.Tick(2);

        // It must also stay active: the collector takes only gifts out of play, not whatever
        // touches it.
        Assert.True(stray.ActiveSelf);
        Assert.Equal(0f, s.container.giftTotal);
        Assert.Equal(0, s.scene.Count(RunEvent.GiftCollected));
        foreach (var g in s.gates) AssertClosed(g, 0f);
    }

    [Fact]
    public void A_screen_follows_its_gate_s_opening_at_one_per_second_and_an_opening_gate_hides_it_at_once()
    {
        var s = new YearGateScene();
        // A sum of 1.5 gives the three cases at once: gate 0 full, gate 1 half and gate 2 empty.
        s.Deliver(1.5f); // this frame's physics step brought the gift; its every-frame step followed

        // Gate 0 is open: its screen went in the frame of the gift, while its "_TransVal" still climbs.
        Assert.False(ScreenShown(s.gates[0]));
        // The tick stands at the end of the body because Deliver has already run the first frame.
        // After n frames the value is n × Dt, held at the gate's own share: 1 for gate 0 and 0.5
        // for gate 1.
        for (int frame = 1; frame <= 40; frame++)
        {
            float t = MathF.Min(frame * RunnerScene.Dt, 1f);
            Assert.Equal(t, ScreenTransVal(s.gates[0]), 4);
            Assert.Equal(MathF.Min(t, 0.5f), ScreenTransVal(s.gates[1]), 4);
            // Compared without a tolerance, since a gate without gifts has nothing to follow and
            // its screen must not move at all.
            Assert.Equal(0f, ScreenTransVal(s.gates[2]));
            s.run.Tick();
        }
        // Then it rests at 1 exactly, and a partly reached gate rests at its share.
        Assert.Equal(1f, ScreenTransVal(s.gates[0]));
        // Exact again: the climb has to end on the target itself and not stop just short of it or
        // swing around it.
        Assert.Equal(0.5f, ScreenTransVal(s.gates[1]));
        Assert.True(ScreenShown(s.gates[1]));
        // The value is written to each screen's own material instance. On the shared material,
        // gate 1 would show the progress of gate 0.
        Assert.Equal(0f, s.screenMat.GetFloat(MaterialProperty.TransVal));
        Assert.NotSame(s.gates[0].gateScreen.material, s.gates[1].gateScreen.material);
    }

    // ---------- taking a gate ----------

    [Theory]
    [InlineData(0, 3f, 10)]
    [InlineData(1, 3f, 20)]
    [InlineData(2, 3f, 30)]
    [InlineData(0, 1.5f, 10)]
    public void Walking_through_an_open_gate_adds_its_years_and_the_other_gates_stop_reacting(int taken, float gifts, int years)
    {
        // Gifts of 3 open the whole row, so the other gates are shut although they were open. With
        // 1.5 only gate 0 is open, and gates 1 and 2 must stay shut as well.
        var s = new YearGateScene();
        s.Deliver(gifts);
        var gate = s.gates[taken];

        s.WalkThrough(gate);

        Assert.Equal(StartYear + years, s.years.year);
        Assert.False(gate.sceneObject.ActiveSelf);
        // The container drops the taken gate from its list, while the scene's own list keeps all
        // gates, which is why the loop below can still reach the others.
        Assert.DoesNotContain(gate, s.container.gateControllers);
        Assert.True(s.container.collected);
        Assert.Equal(1, s.scene.Count(RunEvent.YearGateTaken));
        for (int i = 0; i < s.gates.Count; i++)
        {
            if (i == taken) continue;
            // Open or not, no other gate of the row reacts any more.
            Assert.False(Trigger(s.gates[i]).enabled);
            s.WalkThrough(s.gates[i]);
        }
        // A second pass through the taken gate, now inactive, must neither add its years again nor
        // send another event.
        s.WalkThrough(gate);
        Assert.Equal(StartYear + years, s.years.year);
        Assert.Equal(1, s.scene.Count(RunEvent.YearGateTaken));
    }

    [Fact]
    public void Only_the_runner_takes_a_gate()
    {
        var s = new YearGateScene();
        // The gate is opened first, so its trigger is on and only the kind of visitor can keep it
        // from being taken.
        s.Deliver(1f);
        var dart = s.scene.CreateObject("Dart");
        dart.tag = Tags.Bullet;
        // Raised by 1.5 to put the dart inside the gate's opening. With a body and a collider of
        // its own it is a real visitor, and its tag marks it as a bullet.
        dart.node.Position = s.gates[0].node.Position + new Vector3(0, 1.5f, 0);
        dart.AddComponent<Rigidbody>().isKinematic = true;
        dart.AddComponent<BoxCollider>().isTrigger = true;
        s.run.Tick(2);

        Assert.True(s.gates[0].sceneObject.ActiveSelf);
        Assert.False(s.container.collected);
        Assert.Equal(StartYear, s.years.year);
    }

    [Fact]
    public void Gifts_that_arrive_after_a_gate_was_taken_leave_play_but_open_nothing()
    {
        var s = new YearGateScene();
        s.Deliver(1.5f);
        s.WalkThrough(s.gates[0]);
        // Remembered after the gate was taken, so the later comparison covers only the late gifts.
        int counted = s.scene.Count(RunEvent.GiftCollected);

        // Added to the 1.5 already there, these would make 4.5 and fill the whole row, so a
        // container that still counted would be seen at once.
        var late = s.Deliver(1f, 2f);

        // Late gifts still have to be cleared away. Left active, they would stay lying at the
        // collector though the row no longer needs them.
        foreach (var gift in late) Assert.False(gift.sceneObject.ActiveSelf);
        Assert.Equal(1.5f, s.container.giftTotal);
        Assert.Equal(counted, s.scene.Count(RunEvent.GiftCollected));
        // Gate 1 stays at the half it had reached, closed; walking through it gives nothing.
        AssertClosed(s.gates[1], 0.5f);
        AssertClosed(s.gates[2], 0f);
        s.WalkThrough(s.gates[1]);
        Assert.Equal(StartYear + 10, s.years.year);
    }

    [Fact]
    public void A_row_laid_again_has_all_its_gates_back_closed_and_counts_its_gifts_afresh()
    {
        var s = new YearGateScene();
        // Opens gates 0 and 1, so the one taken next is in the middle of the row. Its return to
        // the right place in the list can then be checked.
        s.Deliver(2f);
        s.WalkThrough(s.gates[1]);
        s.run.Tick(40); // the screens have followed their gates
        Assert.Equal(StartYear + 20, s.years.year);

        // Left behind and laid again, as a pool would do with it.
        var row = s.container.sceneObject;
        // Switching the row off and on is what resets it. No other call is made, so the reset has
        // to hang on the row becoming active.
        row.SetActive(false);
        row.SetActive(true);

        // Compares the order as well as the members, since the place in the list decides both a
        // gate's years and its share of the gifts.
        Assert.Equal(s.gates, s.container.gateControllers);
        Assert.Equal(0f, s.container.giftTotal);
        Assert.False(s.container.collected);
        for (int i = 0; i < s.gates.Count; i++)
        {
            Assert.True(s.gates[i].sceneObject.ActiveSelf);
            // The years are worked out afresh from the first gate's number. Adding the increment
            // to the old values would show +20 yrs on gate 0.
            Assert.Equal($"+{(i + 1) * 10} yrs", s.gates[i].gateTxt.text);
            AssertClosed(s.gates[i], 0f);
            // The screens had climbed to their gates' shares before. They must start again from 0
            // at once and not sink back over the following frames.
            Assert.Equal(0f, s.gates[i].shownTransVal);
        }

        // One gift of 1 opens gate 0 only, which shows that the earlier sum of 2 is gone. Its 10
        // years come on top of the 20 from the first round, since the year counter is not part of
        // the row.
        s.Deliver(1f);
        AssertOpen(s.gates[0]);
        AssertClosed(s.gates[1], 0f);
        s.WalkThrough(s.gates[0]);
        Assert.Equal(StartYear + 30, s.years.year);
    }

    // ---------- level data ----------

    const string Level = """
        assets:
          materials:
            gate: { shader: lit, color: "#ffffff" }
            screen: { shader: gateScreen, color: "#ffffff", floats: { _TransVal: 0 } }
          meshes:
            box:
              parts:
                - { shape: box, size: [1, 1, 1] }
        scene:
          - name: YearGates
            components:
              - type: GateContainer
                initialYear: 10
                yearInc: 10
                gateControllers: [YearGates/Gate0, YearGates/Gate1]
                enabledCol: "#00ff00"
                disabledCol: "#808080"
                giftCollector: YearGates/Collector
            children:
              - name: Gate0
                components:
                  - { type: MeshFilter, mesh: box }
                  - { type: MeshRenderer, sharedMaterials: [gate] }
                  - { type: BoxCollider, isTrigger: true, size: [2, 3, 0.4] }
                  - { type: GateController, gateTxt: YearGates/Gate0/Years, gateScreen: YearGates/Gate0/Screen }
                children:
                  - name: Years
                    components: [{ type: WorldLabel }]
                  - name: Screen
                    components:
                      - { type: MeshFilter, mesh: box }
                      - { type: MeshRenderer, sharedMaterials: [screen] }
              - name: Gate1
                components:
                  - { type: MeshFilter, mesh: box }
                  - { type: MeshRenderer, sharedMaterials: [gate] }
                  - { type: BoxCollider, isTrigger: true, size: [2, 3, 0.4] }
                  - { type: GateController, gateTxt: YearGates/Gate1/Years, gateScreen: YearGates/Gate1/Screen }
                children:
                  - name: Years
                    components: [{ type: WorldLabel }]
                  - name: Screen
                    components:
                      - { type: MeshFilter, mesh: box }
                      - { type: MeshRenderer, sharedMaterials: [screen] }
              - name: Collector
                components:
                  - { type: BoxCollider, isTrigger: true, size: [1, 1, 1] }
                  - { type: GiftCollector }
        """;

    /// <summary>
    /// Loads the text and returns the loader's errors as lines, or an empty list if it loads. Only
    /// LevelLoadException is caught, so a failure of another kind still breaks the test instead of
    /// passing for a level error.
    /// </summary>
    static List<string> LoadErrors(string yaml)
    {
        var lines = new List<string>();
        try
        {
            LevelLoader.LoadText(yaml, "gates.yaml", new Scene(), new ComponentTypes(typeof(GameSession).Assembly));
        }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) lines.Add(e.ToString());
        }
        return lines;
    }

    [Fact]
    public void A_complete_row_of_year_gates_loads()
    {
        // This is the base for the broken levels below: since the full text gives no errors, an
        // error there comes from the one thing that was replaced.
        Assert.Empty(LoadErrors(Level));
    }

    /// <summary>
    /// A row holds a piece of the level, its broken replacement and the error due. Some pieces run
    /// over several lines because both gates have the same collider and renderer lines, and the
    /// following GateController line pins the change to Gate1. Their indentation must match the
    /// level text exactly.
    /// </summary>
    [Theory]
    [InlineData("gateControllers: [YearGates/Gate0, YearGates/Gate1]", "gateControllers: []",
        "YearGates: GateContainer.gateControllers: must not be empty")]
    [InlineData("gateControllers: [YearGates/Gate0, YearGates/Gate1]", "gateControllers: [YearGates/Gate0, YearGates/Gate0]",
        "YearGates: GateContainer.gateControllers[1]: lists a gate twice")]
    [InlineData("        giftCollector: YearGates/Collector\n", "\n",
        "YearGates: GateContainer.giftCollector: required value is missing")]
    [InlineData("{ type: GateController, gateTxt: YearGates/Gate0/Years, gateScreen: YearGates/Gate0/Screen }", "{ type: GateController, gateScreen: YearGates/Gate0/Screen }",
        "YearGates/Gate0: GateController.gateTxt: required value is missing")]
    [InlineData("{ type: GateController, gateTxt: YearGates/Gate0/Years, gateScreen: YearGates/Gate0/Screen }", "{ type: GateController, gateTxt: YearGates/Gate0/Years }",
        "YearGates/Gate0: GateController.gateScreen: required value is missing")]
    [InlineData("gateScreen: YearGates/Gate1/Screen", "gateScreen: YearGates/Gate1",
        "YearGates/Gate1: GateController.gateScreen: must sit on an object of its own below the gate")]
    [InlineData("screen: { shader: gateScreen,", "screen: { shader: lit,",
        "YearGates/Gate0: GateController.gateScreen: needs a material with the gateScreen shader")]
    [InlineData("- { type: BoxCollider, isTrigger: true, size: [2, 3, 0.4] }\n          - { type: GateController, gateTxt: YearGates/Gate1",
        "- { type: BoxCollider, size: [2, 3, 0.4] }\n          - { type: GateController, gateTxt: YearGates/Gate1",
        "YearGates/Gate1: GateController: the gate needs a trigger collider on its own object")]
    [InlineData("- { type: MeshRenderer, sharedMaterials: [gate] }\n          - { type: BoxCollider, isTrigger: true, size: [2, 3, 0.4] }\n          - { type: GateController, gateTxt: YearGates/Gate1",
        "- { type: BoxCollider, isTrigger: true, size: [2, 3, 0.4] }\n          - { type: GateController, gateTxt: YearGates/Gate1",
        "YearGates/Gate1: GateController: the gate needs a mesh renderer")]
    [InlineData("- { type: BoxCollider, isTrigger: true, size: [1, 1, 1] }\n          - { type: GiftCollector }",
        "- { type: GiftCollector }",
        "YearGates/Collector: GiftCollector: the gift collector needs a trigger collider")]
    public void The_level_loader_reports_a_row_of_year_gates_that_cannot_work(string original, string broken, string expected)
    {
        // The level text takes its line ends from the source file, while the pieces above use a
        // bare line feed, so the two are brought together first.
        var level = Level.Replace("\r\n", "\n");
        // Replacing text that is not there would silently leave the level complete. This check
        // names that cause when the level is edited and a piece above no longer matches.
        Assert.Contains(original, level);
        var lines = LoadErrors(level.Replace(original, broken));
        // Looks for the message within a line and among others, because one broken part may cause
        // further errors and a line may hold more than the message.
        Assert.Contains(lines, l => l.Contains(expected));
    }
}
