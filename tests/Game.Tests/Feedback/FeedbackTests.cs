/*
 * Checks the visible effects of run events by raising the events on a FeedbackScene, ticking its
 * clock and reading camera, renderer and text values. The Effects table pairs each event with a
 * predicate for what it should show: one theory runs the rows singly, while RaiseAll fires them
 * together for the tests of ending and of frame rate. The Words table holds the exact text
 * expected for given event values. A scene needs Begin before events are raised, and effects are
 * read after a Tick. The last test uses a GameSession instead, to check that its scenes share one
 * settings object.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Feedback;
using Fletch.Game.Flow;
using Fletch.Game.Session;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Session;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Feedback;

/// <summary>
/// What a player feels of the run's events: each event raised on a small scene starts its effect,
/// the words shown are the ones the event carries, the shake switch holds, and every effect ends
/// at the same moment of game time whatever the frame rate, leaving what it touched at rest.
/// </summary>
public sealed class FeedbackTests
{
    /// <summary>
    /// U+2212, which is easily mistaken for the keyboard hyphen. The words are compared exactly, so
    /// a hyphen in the game's text would fail the test.
    /// </summary>
    const string Minus = "\u2212";

    /// <summary>Raises every event a player feels, as the game raises them.</summary>
    static void RaiseAll(FeedbackScene f)
    {
        // No tick comes between the raises, so all the effects start in the same frame and
        // overlap; the knock-back and the broken board both drive the camera's one shake offset.
        foreach (var (_, raise, _) in Effects) raise(f);
    }

    /// <summary>
    /// A predicate must be false on a scene at rest and true one tick after its raise. Its
    /// thresholds sit between the rest value and the peak, as with a counter scale above 1.05 where
    /// rest is 1. The two DartHit rows differ in position and source, and the source's pieces or
    /// balloons are the ones checked. A row added here is also raised by RaiseAll, so its effect
    /// must be over within the two seconds the ending test allows.
    /// </summary>
    static readonly (string what, Action<FeedbackScene> raise, Func<FeedbackScene, bool> seen)[] Effects =
    [
        ("a board breaks: the camera shakes",
            f => f.scene.Raise(RunEvent.BoardBroken, f.target.node.Position, source: f.target.sceneObject),
            f => f.camera.shakeOffset != Vector3.Zero),
        ("a knock-back: the camera shakes and the screen's edges flash red",
            f => f.scene.Raise(RunEvent.Knockback, f.run.runner.node.Position, source: f.run.runner.sceneObject),
            f => f.camera.shakeOffset != Vector3.Zero && f.Effect<EdgeFlash>().image.sceneObject.ActiveInHierarchy
                && f.Effect<EdgeFlash>().image.color.a > 0.5f && f.Effect<EdgeFlash>().image.color.r > 0.9f),
        ("a dart hits a board: its pieces flash white, the dart stuck in it does not",
            f => f.scene.Raise(RunEvent.DartHit, f.target.node.Position, source: f.target.sceneObject),
            f => f.pieces.All(p => p.flash > 0.3f) && f.stuckDart.flash == 0f),
        ("a dart hits a cluster: its balloons flash white",
            f => f.scene.Raise(RunEvent.DartHit, f.cluster.node.Position, source: f.cluster.sceneObject),
            f => f.balloons.All(b => b.flash > 0.3f)),
        ("a coin arrives: the counter punches and a cash label floats",
            f => f.scene.Raise(RunEvent.CoinPaid, f.camera.ScreenToWorldPoint(new Vector3(300, 900, 10)), 10f),
            f => f.counterBox.drawScale > 1.05f && f.ShownCash().Count == 1),
        ("the band goes up: the new dart is announced with a flash and its model",
            f => f.scene.Raise(RunEvent.DartChanged, f.run.runner.node.Position, 1f, f.run.models[1].sceneObject),
            f => f.Effect<DartAnnouncement>().text.showing && f.Effect<DartAnnouncement>().screenFlash.color.a > 0.2f
                && f.Effect<DartAnnouncement>().shownModel.sceneObject.ActiveInHierarchy
                && f.Effect<DartAnnouncement>().shownModel.mesh == f.run.models[1].GetComponent<Engine.Rendering.MeshFilter>().mesh),
        ("a gate is taken: its change pops up",
            f => f.scene.Raise(RunEvent.GateApplied, Vector3.Zero, 1.2f, f.rateGate.sceneObject),
            f => f.GateLines().Count == 1),
        ("the level is won: Finish! pops up",
            f => f.scene.Raise(RunEvent.LevelCompleted),
            f => f.Effect<FinishWord>().text.showing),
    ];

    /// <summary>
    /// The theory receives names only, and the test finds the row's delegates again by name. Names
    /// must therefore be unique, or the lookup with Single throws.
    /// </summary>
    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var e in Effects) data.Add(e.what);
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Each_event_starts_its_effect_on_the_frame_it_is_raised(string what)
    {
        var (_, raise, seen) = Effects.Single(e => e.what == what);
        var f = new FeedbackScene();
        f.Begin();
        f.Tick();
        // Guards against a predicate that holds at rest, which would pass below without the event
        // doing anything.
        Assert.False(seen(f), "before the event: " + what);

        raise(f);
        f.Tick();

        Assert.True(seen(f), what);
    }

    /// <summary>
    /// The columns are the case's name, the event, its value, the gate that raises it (null for
    /// other events) and the exact text. Gate changes show one or two decimals, so 0.25 stays 0.25
    /// and -4 becomes 4.0 behind the minus. A change of 0 means the gate is at a limit.
    /// </summary>
    public static TheoryData<string, RunEvent, float, string, string> Words => new()
    {
        { "a coin paying 10", RunEvent.CoinPaid, 10f, null, "+10" },
        { "a coin paying 25", RunEvent.CoinPaid, 25f, null, "+25" },
        { "the second band", RunEvent.DartChanged, 1f, null, "New dart!" },
        { "a rate gate's gain", RunEvent.GateApplied, 1.2f, "rate", "Fire rate +1.2" },
        { "a rate gate's gain of a quarter", RunEvent.GateApplied, 0.25f, "rate", "Fire rate +0.25" },
        { "a range gate's loss, with a true minus", RunEvent.GateApplied, -0.4f, "range", "Range " + Minus + "0.4" },
        { "a range gate's loss of four", RunEvent.GateApplied, -4f, "range", "Range " + Minus + "4.0" },
        { "a rate gate at the top level", RunEvent.GateApplied, 0f, "rate", "Fire rate max" },
        { "a range gate at the least range", RunEvent.GateApplied, 0f, "range-loss", "Range min" },
        { "the level won with no chest row broken", RunEvent.LevelCompleted, 0f, null, "Finish!" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void The_words_shown_are_the_change_the_event_carries(string what, RunEvent kind, float value, string gate, string shown)
    {
        var f = new FeedbackScene();
        f.Begin();
        f.rateGate.curRate = 2f;
        // With a change of 0 the event carries no sign, so the gate's own rate tells the limits
        // apart: 2 on the rate gate gives "max", -1 on the range gate gives "min".
        f.rangeGate.curRate = gate == "range-loss" ? -1f : 2f;
        var source = kind switch
        {
            RunEvent.DartChanged => f.run.models[1].sceneObject,
            RunEvent.GateApplied => (gate == "rate" ? f.rateGate : f.rangeGate).sceneObject,
            _ => null,
        };
        var at = kind == RunEvent.CoinPaid ? f.camera.ScreenToWorldPoint(new Vector3(300, 900, 10)) : Vector3.Zero;

        f.scene.Raise(kind, at, value, source);
        f.Tick();

        // Gathers the words from all the effects, not just the expected one, so a second effect
        // speaking up for the same event also fails the comparison.
        var words = f.ShownCash().Concat(f.GateLines()).ToList();
        if (f.Effect<DartAnnouncement>().text.showing) words.Add(f.Effect<DartAnnouncement>().text.text.text);
        // The rows line is read too: with no chest row broken it must stay hidden, leaving
        // "Finish!" alone.
        foreach (var line in new[] { f.Effect<FinishWord>().text, f.Effect<FinishWord>().rowsText })
            if (line.showing) words.Add(line.text.text);
        Assert.True(words.SequenceEqual([shown]), $"{what}: shows [{string.Join(", ", words)}]");
    }

    [Theory]
    [InlineData(false, "switched off before the run")]
    [InlineData(true, "switched off during a knock-back's shake")]
    public void With_the_shake_switched_off_the_picture_stays_still(bool offDuringShake, string when)
    {
        var f = new FeedbackScene();
        f.Begin();
        // The flag doubles as the switch's first value: true lets the knock-back shake start,
        // false must keep even the first frame still.
        f.settings.cameraShake = offDuringShake;
        f.scene.Raise(RunEvent.Knockback, f.run.runner.node.Position);
        f.Tick();
        Assert.Equal(offDuringShake, f.camera.shakeOffset != Vector3.Zero);

        f.settings.cameraShake = false;
        // Each frame raises a new shake, so the offset must be zero at once, both for the shake
        // already running and for those that follow.
        for (int i = 0; i < 15; i++)
        {
            f.scene.Raise(RunEvent.BoardBroken, f.target.node.Position, source: f.target.sceneObject);
            f.Tick();
            Assert.True(f.camera.shakeOffset == Vector3.Zero, $"{when}: frame {i} shook by {f.camera.shakeOffset}");
        }
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 3f)]
    public void Every_effect_ends_and_leaves_what_it_touched_at_rest(float dt)
    {
        var f = new FeedbackScene();
        f.Begin();
        RaiseAll(f);
        f.Tick(1, dt);
        // The steps add up to about two seconds after the first tick. At a third of a second that
        // is only some six frames, so an effect must finish even when a frame jumps past its end.
        for (float t = 0f; t < 2f; t += dt) f.Tick(1, dt);

        Assert.Equal(Vector3.Zero, f.camera.shakeOffset);
        Assert.False(f.Effect<CameraShake>().isShaking);
        Assert.All(f.pieces.Concat(f.balloons), r => Assert.Equal(0f, r.flash));
        // Exact equality, here and for the flashes: an effect has to set the rest value when it
        // ends, not merely come close to it.
        Assert.Equal(1f, f.counterBox.drawScale);
        Assert.Empty(f.ShownCash());
        Assert.Empty(f.GateLines());
        Assert.False(f.Effect<EdgeFlash>().image.sceneObject.ActiveInHierarchy);
        var announcement = f.Effect<DartAnnouncement>();
        Assert.False(announcement.isShowing);
        Assert.False(announcement.text.rect.sceneObject.ActiveInHierarchy);
        Assert.False(announcement.screenFlash.sceneObject.ActiveInHierarchy);
        Assert.False(announcement.shownModel.sceneObject.ActiveInHierarchy);
        Assert.Equal(0f, announcement.shownModel.flash);
        Assert.False(f.Effect<FinishWord>().text.rect.sceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_effect_looks_the_same_at_the_same_moment_whatever_the_frame_rate()
    {
        // Three frames of 1/30, six of 1/60 and one of 1/10 all make 0.1 s. The single long frame
        // exposes any effect that adds a fixed amount per frame.
        var at30 = Sample(1f / 30f, 3);
        var at60 = Sample(1f / 60f, 6);
        var at10 = Sample(1f / 10f, 1);
        foreach (var other in new[] { at60, at10 })
            for (int i = 0; i < at30.Length; i++)
                Assert.True(MathF.Abs(at30[i] - other[i]) < 1e-3f, $"value {i}: {at30[i]} at 30 frames a second, {other[i]} at another rate");
    }

    /// <summary>A knock-back, a hit, a coin, a gate and a new dart, then what shows a tenth of a second later.</summary>
    static float[] Sample(float dt, int frames)
    {
        var f = new FeedbackScene();
        f.Begin();
        // This tick's length varies with dt, so the events fall at different clock times in the
        // three samples. The values agree only if effects run on time since their event, not on
        // the scene's clock.
        f.Tick(1, dt);
        RaiseAll(f);
        f.Tick(frames, dt);
        var popup = f.Effect<GatePopup>().shown.First(p => p.showing);
        var announcement = f.Effect<DartAnnouncement>();
        // The order is fixed because samples are compared index by index, and a failure message
        // gives only that index.
        return
        [
            f.camera.shakeOffset.X, f.camera.shakeOffset.Y, f.camera.shakeOffset.Z,
            f.pieces[0].flash, f.counterBox.drawScale, f.Effect<EdgeFlash>().image.color.a,
            popup.rect.drawScale, popup.rect.anchoredPosition.Y, popup.text.color.a,
            announcement.screenFlash.color.a, announcement.text.rect.drawScale, announcement.shownModel.flash,
            f.Effect<FinishWord>().text.rect.drawScale, f.Effect<FinishWord>().text.text.color.a,
        ];
    }

    [Fact]
    public void The_sessions_shake_switch_reaches_every_scene_it_builds()
    {
        var services = new SessionServices();
        services.feedback.cameraShake = false;
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed: 1, new Log(new MemoryLogSink()), services);
        // Kept before Restart, since session.scene is read again afterwards for the scene then in
        // play.
        var first = session.scene;
        Assert.True(session.Restart());

        // Same object, not equal values: a switch flipped later in the services is then seen by
        // the shake in either scene.
        foreach (var scene in new[] { first, session.scene })
            Assert.Same(services.feedback, scene.FindComponent<CameraShake>().settings);
    }
}
