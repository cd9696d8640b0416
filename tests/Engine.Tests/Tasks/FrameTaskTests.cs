/*
 * Checks when frame tasks, iterators that yield a Wait, run their steps, and what ends them. A
 * test starts tasks on a Recorder owner, drives the scene with Tick, and reads the order of events
 * from the shared journal, where hooks and drawing leave lines too. The first step runs inside
 * StartTask; later ones run in the pass their wait names, so the frame number noted by Steps tells
 * when a task resumed. Tests that need a task started at frame 0 call scene.Begin first. The rest
 * cover pauses under both clocks, waits on other tasks, stopping, and the reuse of slots.
 */
using System.Globalization;
using Fletch.Engine.Tasks;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Tasks;

public class FrameTaskTests : SceneTest
{
    /// <summary>Notes each step with the frame it ran in, waiting <paramref name="wait"/> in between.</summary>
    IEnumerator<Wait> Steps(string name, Wait wait, int steps = 3)
    {
        // Yields only between steps, so N steps make N − 1 waits and the task ends right after its
        // last line. With one step it is over before StartTask returns.
        for (int i = 1; i <= steps; i++)
        {
            journal.Add($"{name} {i} @{scene.time.frameCount}");
            if (i < steps) yield return wait;
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var owner = Recorded("A");
        Tick();
        journal.Clear();

        var handle = owner.StartTask(Steps("T", Wait.NextFrame));

        // The frame number is still 1 because no tick passed; two more steps remain, so the handle
        // reports a running task.
        Assert.Equal(new[] { "T 1 @1" }, journal);
        Assert.True(handle.isRunning);
    }

    public enum StartPoint { BeforeTheFirstFrame, Update, LateUpdate }

    [Theory]
    [InlineData(StartPoint.BeforeTheFirstFrame, 1)]
    [InlineData(StartPoint.Update, 2)]
    [InlineData(StartPoint.LateUpdate, 2)]
    public void Next_frame_resumes_in_the_task_pass_of_the_following_frame(StartPoint where, int expectedFrame)
    {
        var owner = Recorded("A");
        // The frame check keeps the hook from starting another task in each later frame.
        Action<Recorder> start = r => { if (scene.time.frameCount == 1) r.StartTask(Steps("T", Wait.NextFrame, 2)); };
        if (where == StartPoint.BeforeTheFirstFrame) { scene.Begin(); owner.StartTask(Steps("T", Wait.NextFrame, 2)); }
        else if (where == StartPoint.Update) owner.onUpdate = start;
        else owner.onLateUpdate = start;

        Tick(3);

        // Resumed once, in the expected frame, between its updates and its late hooks.
        var resumed = journal.FindIndex(l => l.StartsWith("T 2"));
        // The task pass comes after the updates, yet a task started in the update of frame 1 is
        // not picked up by that frame's pass and waits for frame 2. One started at frame 0 resumes
        // in frame 1.
        Assert.Equal($"T 2 @{expectedFrame}", journal[resumed]);
        Assert.Equal("Update A", journal[resumed - 1]);
        Assert.Equal("Late A", journal[resumed + 1]);
    }

    [Theory]
    [InlineData(0.5f, 2)]   // the clock reaches start + 0.5 exactly in frame 2
    [InlineData(0.6f, 3)]   // the first frame past it
    [InlineData(1.0f, 4)]
    [InlineData(0f, 1)]
    public void Seconds_resume_in_the_first_frame_whose_clock_has_reached_the_time(float seconds, int expectedFrame)
    {
        var owner = Recorded("A");
        scene.Begin();
        owner.StartTask(Steps("T", Wait.Seconds(seconds), 2));

        Tick(6, dt: 0.25f);

        // The clock reads 0.25 × the frame number, so 0.6 is first passed at 0.75 in frame 3. A
        // wait of 0 still gives up control and resumes in frame 1, not inside the start call.
        Assert.Contains($"T 2 @{expectedFrame}", journal);
    }

    [Theory]
    [InlineData(1f / 3f, 3)]
    [InlineData(0.3333333f, 3)] // three of these add up to a hair under a second on the float clock
    [InlineData(1f / 30f, 30)]
    [InlineData(0.1f, 10)]
    public void A_wait_that_a_whole_number_of_frames_covers_ends_in_the_last_of_them(float dt, int expectedFrame)
    {
        var owner = Recorded("A");
        scene.Begin();
        owner.StartTask(Steps("T", Wait.Seconds(1f), 2));

        // One tick more than needed lets a late resume happen and be noted with the wrong frame.
        // The wait has to accept a clock slightly short of its end, or rounding would cost a whole
        // extra frame.
        Tick(expectedFrame + 1, dt);

        Assert.Contains($"T 2 @{expectedFrame}", journal);
    }

    [Fact]
    public void Seconds_count_from_the_clock_when_the_wait_was_yielded()
    {
        var owner = Recorded("A");
        Tick(2, dt: 0.25f); // clock 0.5
        // A wait counted from the scene's start would already be over at clock 0.5 and resume in
        // frame 3.
        owner.StartTask(Steps("T", Wait.Seconds(0.5f), 3));

        Tick(8, dt: 0.25f);

        // Started at 0.5: resumes at 1.0 (frame 4), then waits again from there to 1.5 (frame 6).
        Assert.Equal(new[] { "T 1 @2", "T 2 @4", "T 3 @6" }, journal.FindAll(l => l.StartsWith("T ")));
    }

    [Fact]
    public void End_of_frame_resumes_after_the_frame_is_drawn()
    {
        var owner = Recorded("A");
        owner.onUpdate = r => { if (scene.time.frameCount == 1) r.StartTask(Steps("T", Wait.EndOfFrame, 3)); };

        Tick(3);

        // Started during the update of frame 1, the task still catches the end of that same frame,
        // unlike a next-frame wait, and then resumes once per frame after Draw.
        Assert.Equal(new[] { "T 1 @1", "Late A", "Draw", "T 2 @1", "Update A", "Late A", "Draw", "T 3 @2" },
            journal.GetRange(journal.IndexOf("T 1 @1"), 8));
    }

    [Fact]
    public void Waiting_for_another_task_resumes_right_when_it_ends()
    {
        var owner = Recorded("A");
        scene.Begin();
        IEnumerator<Wait> Parent()
        {
            // The child's first step runs inside this nested start, so its line comes before
            // "Parent waits".
            var child = owner.StartTask(Steps("Child", Wait.NextFrame, 3));
            journal.Add("Parent waits");
            yield return Wait.For(child);
            journal.Add($"Parent goes on @{scene.time.frameCount}");
            // A task that is already over is no wait at all.
            yield return Wait.For(child);
            journal.Add("Parent done");
        }
        owner.StartTask(Parent());

        Tick(4);

        var lines = journal.FindAll(l => l.StartsWith("Child") || l.StartsWith("Parent"));
        // The child ends in frame 2 and the parent goes on in that frame, not in the one after.
        Assert.Equal(new[] { "Child 1 @0", "Parent waits", "Child 2 @1", "Child 3 @2", "Parent goes on @2", "Parent done" }, lines);
    }

    public enum WaitChoice { NextFrame, EndOfFrame, HalfSecond }

    [Theory]
    // Frame 1 runs, frames 2-4 are paused, frames 5 and 6 run again; a frame lasts a quarter second.
    [InlineData(WaitChoice.NextFrame, TaskClock.Game, "0 1 5 6")]
    [InlineData(WaitChoice.EndOfFrame, TaskClock.Game, "0 1 5 6")]
    [InlineData(WaitChoice.HalfSecond, TaskClock.Game, "0 5")]          // game clock 0.5 only in frame 5
    [InlineData(WaitChoice.NextFrame, TaskClock.Unscaled, "0 1 2 3 4 5 6")]
    [InlineData(WaitChoice.EndOfFrame, TaskClock.Unscaled, "0 1 2 3 4 5 6")]
    [InlineData(WaitChoice.HalfSecond, TaskClock.Unscaled, "0 2 4 6")]  // real time runs on through the pause
    public void While_paused_game_tasks_stand_and_unscaled_tasks_go_on_resuming(WaitChoice choice, TaskClock clock, string frames)
    {
        var owner = Recorded("A");
        var wait = choice switch
        {
            WaitChoice.NextFrame => Wait.NextFrame,
            WaitChoice.EndOfFrame => Wait.EndOfFrame,
            _ => Wait.Seconds(0.5f),
        };
        scene.Begin();
        // Ten steps are more than any row uses, the longest being seven, so the task cannot run
        // out before the last tick.
        owner.StartTask(Steps("T", wait, 10), clock);

        Tick(1, dt: 0.25f);
        scene.time.timeScale = 0f;
        Tick(3, dt: 0.25f);
        scene.time.timeScale = 1f;
        Tick(2, dt: 0.25f);

        var steps = journal.FindAll(l => l.StartsWith("T "));
        // On the game clock, frame 1 reaches 0.25 and frame 5 reaches 0.5, so the half second
        // resumes once. Real time reaches 0.5, 1.0 and 1.5 in frames 2, 4 and 6.
        Assert.Equal(frames, string.Join(" ", steps.ConvertAll(l => l[(l.IndexOf('@') + 1)..])));
    }

    [Theory]
    [InlineData(TaskClock.Game, "Parent goes on @4 t=0.5")]      // held to the first frame that runs
    [InlineData(TaskClock.Unscaled, "Parent goes on @2 t=0.25")] // at once, as the child ends
    public void A_task_waiting_on_one_that_ends_in_a_pause_goes_on_by_its_own_clock(TaskClock parentClock, string expected)
    {
        var owner = Recorded("A");
        scene.Begin();
        IEnumerator<Wait> Parent()
        {
            // The child runs on real time whatever the parent's clock, so it can end while the
            // game is paused.
            yield return Wait.For(owner.StartTask(Steps("Child", Wait.NextFrame, 3), TaskClock.Unscaled));
            // Notes the game time even for an unscaled parent; the invariant culture keeps the
            // decimal point the expected text has.
            journal.Add($"Parent goes on @{scene.time.frameCount} t={scene.time.time.ToString(CultureInfo.InvariantCulture)}");
        }
        owner.StartTask(Parent(), parentClock);

        Tick(1, dt: 0.25f);
        scene.time.timeScale = 0f;
        Tick(2, dt: 0.25f); // the child ends in frame 2
        scene.time.timeScale = 1f;
        Tick(2, dt: 0.25f);

        // Frame 1 brings the game clock to 0.25, frames 2 and 3 leave it there, and frame 4 brings
        // it to 0.5.
        Assert.Equal(new[] { expected }, journal.FindAll(l => l.StartsWith("Parent")));
    }

    public enum Switch { Owner, Parent }

    [Theory]
    [InlineData(Switch.Owner)]
    [InlineData(Switch.Parent)]
    public void Deactivation_stops_the_tasks_of_the_subtree_for_good(Switch which)
    {
        var parent = Create("P");
        var owner = Recorded("A", parent);
        Tick();
        var handle = owner.StartTask(Steps("T", Wait.NextFrame, 10));
        Tick();

        (which == Switch.Owner ? owner.sceneObject : parent).SetActive(false);
        // The task is over as soon as SetActive returns, without waiting for the next task pass.
        Assert.False(handle.isRunning);
        Tick();
        (which == Switch.Owner ? owner.sceneObject : parent).SetActive(true);
        Tick(3);

        // Switching the object back on does not revive the task, though eight of its steps were
        // left.
        Assert.Equal(new[] { "T 1 @1", "T 2 @2" }, journal.FindAll(l => l.StartsWith("T ")));
        Assert.Equal(0, scene.tasks.RunningCount);
    }

    [Fact]
    public void A_task_waiting_on_another_of_the_same_owner_does_not_resume_when_the_owner_stops()
    {
        var owner = Recorded("A");
        Tick();
        // The awaited task is older than the one waiting on it.
        var blink = owner.StartTask(Steps("Blink", Wait.NextFrame, 10));
        IEnumerator<Wait> Waiter()
        {
            yield return Wait.For(blink);
            journal.Add("Waiter resumed");
        }
        owner.StartTask(Waiter());

        // Tasks of an owner end in the order they started, so blink ends while the waiter still
        // waits on it. That end must not wake the waiter, which is about to be stopped as well.
        owner.sceneObject.SetActive(false);
        Tick(2);

        Assert.DoesNotContain("Waiter resumed", journal);
        Assert.Equal(0, scene.tasks.RunningCount);
    }

    [Fact]
    public void A_handle_of_a_finished_task_stops_nothing_even_when_its_slot_is_reused()
    {
        var owner = Recorded("A");
        Tick();
        var finished = owner.StartTask(Steps("Quick", Wait.NextFrame, 1));
        Assert.False(finished.isRunning);
        Tick(); // the finished task's slot is free again

        var next = owner.StartTask(Steps("T", Wait.NextFrame, 3));
        // The old handle must not reach the new task, even if both have used the same slot. Both
        // ways of stopping are tried, and all three steps of T still run.
        finished.Stop();
        owner.StopTask(finished);
        Tick(3);

        Assert.Equal(new[] { "T 1 @2", "T 2 @3", "T 3 @4" }, journal.FindAll(l => l.StartsWith("T ")));
        Assert.False(next.isRunning);
    }

    [Fact]
    public void Stopping_a_handle_stops_its_task()
    {
        var owner = Recorded("A");
        Tick();
        var handle = owner.StartTask(Steps("T", Wait.NextFrame, 5));
        Tick();
        handle.Stop();
        Tick(3);

        Assert.Equal(new[] { "T 1 @1", "T 2 @2" }, journal.FindAll(l => l.StartsWith("T ")));
    }

    [Fact]
    public void Tasks_waiting_on_one_task_resume_in_the_order_they_started_not_the_order_they_began_to_wait()
    {
        var owner = Recorded("A");
        Tick();
        // The child outlasts the frames in which the waiters line up, so all of them are waiting
        // when it ends.
        var child = owner.StartTask(Steps("Child", Wait.Seconds(1f), 2));
        IEnumerator<Wait> Waiter(string name, int framesFirst)
        {
            for (int i = 0; i < framesFirst; i++) yield return Wait.NextFrame;
            yield return Wait.For(child);
            journal.Add(name + " resumed");
        }
        owner.StartTask(Waiter("Early", 2)); // started first, waits last
        owner.StartTask(Waiter("P1", 0));
        var stopped = owner.StartTask(Waiter("P2", 0));
        owner.StartTask(Waiter("P3", 0));
        stopped.Stop();
        Tick();
        // By now P1 and P3 are waiting, while Early still has a frame to go before it joins them.
        owner.StartTask(Waiter("Late", 0)); // started last, in the slot the stopped one left

        Tick(12);

        // Ordering by when the wait began would put Early last, and ordering by slot would put
        // Late before P3.
        Assert.Equal(["Early resumed", "P1 resumed", "P3 resumed", "Late resumed"], journal.FindAll(l => l.EndsWith("resumed")));
    }

    [Fact]
    public void Switching_an_owner_off_ends_its_tasks_in_the_order_they_started_and_no_others()
    {
        IEnumerator<Wait> Forever(string name)
        {
            // The loop has no exit, so the finally block runs only when the iterator is disposed;
            // its line shows that stopping a task disposes it.
            try { while (true) yield return Wait.NextFrame; }
            finally { journal.Add("end " + name); }
        }
        var a = Recorded("A");
        var b = Recorded("B");
        Tick();
        // The two owners' tasks are started in turn, so ending A's means picking them out from
        // between B's without losing their order.
        a.StartTask(Forever("A1"));
        b.StartTask(Forever("B1"));
        a.StartTask(Forever("A2"));
        b.StartTask(Forever("B2"));
        a.StartTask(Forever("A3"));
        Tick();

        a.sceneObject.SetActive(false);
        Tick();

        Assert.Equal(["end A1", "end A2", "end A3"], journal.FindAll(l => l.StartsWith("end")));
        // B1 and B2 are still running, which is also why no "end B" line appears above.
        Assert.Equal(2, scene.tasks.RunningCount);
    }
}
