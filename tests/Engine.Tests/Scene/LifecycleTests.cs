/*
 * Pins down the order in which the scene runs component hooks: creation, activation, start, update
 * and deactivation. The tests build objects carrying recorders, drive the scene with calls such as
 * Tick, SetActive, Instantiate and SetParent, and compare the lines the recorders write to the
 * shared journal with the exact order expected. The journal keeps growing from step to step, so a
 * test clears it to look at one step alone. Creation runs inside the call that first makes an
 * object live in a running scene, while start waits for the next frame and comes ahead of the
 * updates.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Scenes;

public class LifecycleTests : SceneTest
{
    [Fact]
    public void Loading_creates_everything_depth_first_before_any_start_and_starts_before_the_first_update()
    {
        var a = Recorded("A").sceneObject;
        var a1 = Recorded("A1", a).sceneObject;
        Recorded("A11", a1);
        Recorded("A2", a);
        Recorded("B");

        // Begin runs the creation hooks alone, which lets the test see them apart from the first
        // frame; tests that skip it get creation from their first Tick.
        scene.Begin();
        Assert.Equal(new[] { "Create A", "Create A1", "Create A11", "Create A2", "Create B" }, Lines("Create", "Start", "Update"));

        journal.Clear();
        Tick();
        Assert.Equal(new[]
        {
            "Start A", "Start A1", "Start A11", "Start A2", "Start B",
            "Update A", "Update A1", "Update A11", "Update A2", "Update B",
        }, Lines("Create", "Start", "Update"));
    }

    [Fact]
    public void A_copy_is_created_inside_the_copy_call_and_starts_before_its_first_update()
    {
        var template = scene.CreateTemplateObject("T");
        Record(template);
        Record(scene.CreateTemplateObject("TChild", template));
        var spawner = Recorded("Spawner");
        Tick();
        journal.Clear();
        SceneObject copy = null;
        spawner.onUpdate = s =>
        {
            // The hook runs again in the second frame, so without this guard it would spawn
            // another copy and add lines to the journal.
            if (copy != null) return;
            copy = scene.Instantiate(template);
            // This line marks the moment Instantiate has returned, so creation lines ahead of it
            // must have been written inside the call.
            s.Note("Copied");
        };
        Tick();

        // Created in the call, parent before child; nothing else of it ran in that frame.
        Assert.Equal(new[] { "Update Spawner", "Create T", "Create TChild", "Copied Spawner" },
            Lines("Create", "Start", "Update", "Copied"));
        Assert.True(copy.ActiveInHierarchy);

        journal.Clear();
        Tick();
        // Starts form a pass of their own: T starts before Spawner updates, although T's own
        // update comes after Spawner's.
        Assert.Equal(new[] { "Start T", "Start TChild", "Update Spawner", "Update T", "Update TChild" },
            Lines("Create", "Start", "Update"));
    }

    [Fact]
    public void An_inactive_copy_is_created_only_when_first_activated()
    {
        var template = scene.CreateTemplateObject("T");
        // The copy takes over the template's switched-off state, which is what holds back its
        // creation hook.
        template.SetActive(false);
        Record(template);
        Tick();

        var copy = scene.Instantiate(template);
        Tick();
        Assert.Empty(Lines("Create", "Start", "Update"));
        Assert.False(copy.ActiveInHierarchy);

        copy.SetActive(true);
        Assert.Equal(new[] { "Create T" }, Lines("Create", "Start", "Update"));
        journal.Clear();
        Tick();
        Assert.Equal(new[] { "Start T", "Update T" }, Lines("Create", "Start", "Update"));
    }

    [Fact]
    public void A_copy_placed_under_a_parent_is_in_place_when_it_is_created()
    {
        var parent = Create("Parent");
        parent.node.Position = new Vector3(10f, 0f, 0f);
        var template = scene.CreateTemplateObject("T");
        template.node.LocalPosition = new Vector3(0f, 0f, 99f);
        var recorder = Record(template);
        Vector3 seen = default;
        // The hook set on the template's recorder fires for the copy, with the copy's recorder as
        // its argument. Had the position been applied after creation, seen would not read (1, 2,
        // 3).
        recorder.onCreate = r => seen = r.node.Position;
        Tick();

        // The position given is a world position: under a parent at x = 10 the copy still lands at
        // x = 1, which is -9 locally. It also replaces the template's own offset of 99 along z.
        var copy = scene.Instantiate(template, new Vector3(1f, 2f, 3f), Quaternion.Identity, parent.node);

        Assert.Equal(new Vector3(1f, 2f, 3f), seen);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.node.Position);
        Assert.Same(parent.node, copy.node.parentNode);
    }

    [Fact]
    public void Deactivation_calls_the_hooks_below_and_stops_updates_until_reactivated()
    {
        var a = Recorded("A").sceneObject;
        Recorded("A1", a);
        Tick();
        journal.Clear();

        a.SetActive(false);
        Assert.Equal(new[] { "Deactivate A", "Deactivate A1" }, Take());
        // Three frames rather than one show that the object stays out of the passes until it is
        // switched on again.
        Tick(3);
        Assert.Empty(Lines("Update", "Late"));

        a.SetActive(true);
        Tick();
        // Back without a second creation or start.
        Assert.Equal(new[] { "Activate A", "Activate A1", "Update A", "Update A1" }, Lines("Create", "Activate", "Start", "Update"));
    }

    [Fact]
    public void An_object_inactive_at_load_is_created_then_started_when_first_activated()
    {
        var b = Recorded("B", active: false).sceneObject;
        Tick(2);
        Assert.Empty(Lines("Create", "Activate", "Start", "Update"));

        journal.Clear();
        b.SetActive(true);
        // SetActive runs creation and activation before it returns; start is missing here because
        // it waits for the next frame.
        Assert.Equal(new[] { "Create B", "Activate B" }, Take());
        Tick();
        Assert.Equal(new[] { "Start B", "Update B" }, Lines("Start", "Update"));
    }

    [Fact]
    public void A_child_is_active_only_while_it_and_every_parent_are_active()
    {
        var parent = Recorded("P").sceneObject;
        var on = Recorded("On", parent).sceneObject;
        var off = Recorded("Off", parent, active: false).sceneObject;
        var grandchild = Recorded("G", on).sceneObject;
        Tick();

        parent.SetActive(false);
        Assert.False(on.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and keeps its value, while ActiveInHierarchy also
        // depends on the parents above.
        Assert.True(on.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);

        // Switching a child on under an inactive parent changes nothing yet.
        off.SetActive(true);
        Assert.False(off.ActiveInHierarchy);
        // Off must be switched off again before the parent comes back, or it would go live and be
        // created with the others.
        off.SetActive(false);

        parent.SetActive(true);
        Assert.True(on.ActiveInHierarchy);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
        Assert.DoesNotContain("Create Off", journal);
    }

    [Fact]
    public void An_object_switched_off_by_its_own_creation_hook_keeps_its_children_inactive()
    {
        var panel = Recorded("Panel");
        // The parent's creation hook runs before the child is reached, so switching the panel off
        // there means that the child's creation hook does not run at all.
        panel.onCreate = r => r.sceneObject.SetActive(false);
        var child = Recorded("Child", panel.sceneObject).sceneObject;

        Tick();

        Assert.False(panel.sceneObject.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(Lines("Update"));
        Assert.DoesNotContain("Create Child", journal);
    }

    [Fact]
    public void A_component_that_switches_its_object_off_and_on_while_starting_updates_once_a_frame()
    {
        var blinker = Recorded("Blinker");
        // Going off and on puts the object back in play in the middle of its own start. If it were
        // then listed twice, two frames would give more than two updates, or a second start.
        blinker.onStart = r => { r.sceneObject.SetActive(false); r.sceneObject.SetActive(true); };

        Tick(2);

        Assert.Equal(new[] { "Start Blinker", "Update Blinker", "Update Blinker" }, Lines("Start", "Update"));
    }

    [Fact]
    public void A_failing_update_is_logged_with_the_object_path_and_the_others_go_on()
    {
        var root = Create("Root");
        var failing = Recorded("Bad", root);
        failing.onUpdate = _ => throw new InvalidOperationException("boom");
        Recorded("Before", root);
        Recorded("After");
        // A second component on the failing object runs too.
        Record(failing.sceneObject, "BadTwin");

        Tick(3);

        // One failing component over three frames gives three errors: the failure is logged each
        // time and does not switch the component off.
        Assert.Equal(3, logSink.ErrorCount);
        Assert.True(logSink.Contains(LogLevel.Error, "'Root/Bad'"), string.Join("\n", logSink.Entries));
        Assert.True(logSink.Contains(LogLevel.Error, "boom"));
        // Bad has its three lines too, so its recorder notes the update even though the hook
        // throws.
        foreach (var name in new[] { "Bad", "BadTwin", "Before", "After" })
            Assert.Equal(3, journal.FindAll(l => l == "Update " + name).Count);
    }

    [Fact]
    public void An_object_moved_to_the_root_and_back_is_one_root_while_there_and_runs_only_under_live_parents()
    {
        var parent = Create("P", active: false);
        var moved = Recorded("M", parent).sceneObject;
        var other = Create("Other");
        Tick();
        // An inactive root is still listed, and M is absent because it sits under P.
        Assert.Equal(new[] { parent, other }, scene.Roots);

        // To the root: live at once, listed once however often it is put there.
        moved.node.SetParent(null);
        moved.node.SetParent(other.node);
        moved.node.SetParent(null);
        Assert.Equal(new[] { parent, other, moved }, scene.Roots);
        Assert.True(moved.ActiveInHierarchy);
        // Three moves give a single creation and activation, since M stays live while it passes
        // between the root and Other.
        Assert.Equal(new[] { "Create M", "Activate M" }, Lines("Create", "Activate", "Deactivate"));

        // Back under the inactive parent: off the root list and switched off.
        journal.Clear();
        moved.node.SetParent(parent.node);
        Assert.Equal(new[] { parent, other }, scene.Roots);
        Assert.False(moved.ActiveInHierarchy);
        Assert.Equal(new[] { "Deactivate M" }, Take());

        // A destroyed root leaves the list; putting its child at the root afterwards does not bring either back.
        scene.Destroy(parent);
        // Destruction takes effect at the end of a frame, so P leaves the root list only after
        // this Tick.
        Tick();
        Assert.Equal(new[] { other }, scene.Roots);
        // M was still under P and went with it, so a later SetParent neither lists it as a root
        // nor makes it active.
        moved.node.SetParent(null);
        Assert.Equal(new[] { other }, scene.Roots);
        Assert.False(moved.ActiveInHierarchy);
    }

    [Fact]
    public void Objects_switched_off_in_numbers_during_the_updates_come_back_after_the_rest_and_the_rest_keep_their_order()
    {
        // Enough of them that the passes squeeze the blanks out in between.
        var all = Enumerable.Range(0, 40).Select(i => Recorded("O" + i)).ToArray();
        // Of the indices 0 to 39 this picks 1, 4, 7 and so on up to 37: 13 leave and 27 stay. O0
        // is among those that stay.
        var leaving = all.Where((_, i) => i % 3 == 1).ToArray();
        var staying = all.Except(leaving).ToArray();
        Action<Recorder> action = null;
        // O0 updates first, so a pending action runs before the other objects' updates in that
        // frame; clearing it afterwards makes it run once.
        all[0].onUpdate = r => { action?.Invoke(r); action = null; };
        List<string> Frame()
        {
            journal.Clear();
            Tick();
            return Lines("Update");
        }
        static List<string> Updates(IEnumerable<Recorder> rs) => rs.Select(r => "Update " + r.Label).ToList();
        // This frame gets creation and the starts out of the way, so the frames compared below
        // differ only by the switching.
        Frame();

        // They leave during the pass: the ones still to come are not updated.
        action = _ => { foreach (var o in leaving) o.sceneObject.SetActive(false); };
        Assert.Equal(Updates(all.Take(1).Concat(staying.Skip(1))), Frame());
        Assert.Equal(Updates(staying), Frame());

        // They come back during the pass, last first: from the next frame on they update after the rest.
        action = _ => { foreach (var o in leaving.Reverse()) o.sceneObject.SetActive(true); };
        // Objects switched on during the pass do not join it, even though O0 acts before the rest
        // have updated.
        Assert.Equal(Updates(staying), Frame());
        // The update order follows the order of reactivation, so O37, switched on first, leads the
        // returned group and O1 ends it.
        Assert.Equal(Updates(staying.Concat(leaving.Reverse())), Frame());
        // Switching off and on changes only the update order; the root list keeps the order in
        // which the objects were made.
        Assert.Equal(all.Select(r => r.sceneObject), scene.Roots);
    }
}
