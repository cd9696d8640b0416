/*
 * Checks how the particle spawner pools its effects. SpawnFX picks the record for a kind, takes an
 * idle copy from that record's collectionFX or makes a new one under its particleParent, and the
 * AutoDestructParticle on the copy starts it on a later tick. The constructor begins the scene
 * first; a test then makes its spawner live, spawns, and moves time on with scene.Tick, since
 * copies start and come back only as frames pass. The last test goes through the level loader
 * instead, to see incomplete records refused.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Particles;
using Fletch.Game.Effects;

namespace Fletch.Game.Tests.Effects;

/// <summary>
/// Each test builds a running scene with an effects container and a break effect template (half
/// a second of emission, particles living 0.2 s, rate multiplier 2, grey), then a spawner with
/// the records it needs.
/// </summary>
public class ParticleSpawnerTests
{
    /// <summary>
    /// One play of the break effect takes 0.5 s of emission plus 0.2 s of life, about 21 of these
    /// frames, well inside the 90 that the waiting loops allow.
    /// </summary>
    const float Dt = 1f / 30f;
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Kept as a field so that a test can read back what the spawner logged.
    /// </summary>
    readonly MemoryLogSink logSink = new();
    readonly Scene scene;
    readonly SceneObject container;
    readonly SceneObject breakFx;

    public ParticleSpawnerTests()
    {
        scene = new Scene(3, new Log(logSink));
        container = scene.CreateObject("Effects");
        // Off the origin, so that a parent made at world zero can be told from one that merely
        // took its container's place.
        container.node.Position = new Vector3(0, 1, 5);
        breakFx = Template("BreakFX");
        scene.Begin();
    }

    SceneObject Template(string name, bool looping = false, bool playOnActivate = false)
    {
        var t = scene.CreateTemplateObject(name);
        var e = t.AddComponent<ParticleEmitter>();
        e.duration = 0.5f;
        e.looping = looping;
        e.playOnActivate = playOnActivate;
        // Both values are the same, which gives a fixed life and so a play length the tests can
        // count in frames.
        e.startLifetime = new Vector2(0.2f, 0.2f);
        e.rateOverTime = 10f;
        e.rateOverTimeMultiplier = 2f;
        e.startColor = Grey;
        // By rate alone a frame would emit 10 × 2 / 30, about 0.67 of a particle; the burst at
        // time 0 gives particles to see in the first frame played.
        e.bursts.Add(new ParticleBurst(0f, 5));
        scene.RegisterTemplate(t);
        return t;
    }

    /// <summary>
    /// Leaving out the template or the container falls back to the shared ones, so a record lacking
    /// either cannot be made here; the level loader test covers those.
    /// </summary>
    ParticleContainerData Record(ParticleTypes kind, SceneObject fx = null, Node under = null) =>
        new() { parType = kind, parFX = fx ?? breakFx, mainContainer = under ?? container.node };

    /// <summary>A spawner made live with its records in place, as the level loader makes it.</summary>
    ParticleSpawner Spawner(params ParticleContainerData[] records)
    {
        // Inactive until the records are assigned, because the records have their parents as soon
        // as activation returns, with no tick in between.
        var o = scene.CreateObject("Spawner", active: false);
        var spawner = o.AddComponent<ParticleSpawner>();
        spawner.parContainer = records;
        o.SetActive(true);
        return spawner;
    }

    ParticleSpawner BreakSpawner() => Spawner(Record(ParticleTypes.BoardBreakFX));

    /// <summary>The copies of a record now in play (active) or idle, in their parent's order.</summary>
    static List<ParticleEmitter> Copies(ParticleContainerData record)
    {
        // Idle copies are inactive objects, so they must be included or a pooled copy would seem
        // to have vanished. The record needs its particleParent, which it has only once its
        // spawner is live.
        var list = new List<ParticleEmitter>();
        record.particleParent.sceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Ticks until the record's pool holds <paramref name="idle"/> copies; fails after 3 s.</summary>
    void TickUntilIdle(ParticleContainerData record, int idle)
    {
        // Stops at the first frame with enough idle copies, and runs no frame at all if they are
        // there already. The check after it is exact, so a pool holding too many fails as well.
        for (int i = 0; i < 90 && record.collectionFX.Count < idle; i++) scene.Tick(Dt);
        Assert.Equal(idle, record.collectionFX.Count);
    }

    [Fact]
    public void Spawning_a_kind_without_a_record_logs_the_error_once_per_call_and_shows_nothing()
    {
        // Each overload (plain, count, colour) is called once with a kind that has no record, so
        // three errors show that all of them report it.
        var spawner = BreakSpawner();
        var record = spawner.parContainer[0];
        spawner.SpawnFX(ParticleTypes.BalloonFX, Vector3.Zero);
        spawner.SpawnFX(ParticleTypes.BalloonFX, Vector3.Zero, 4);
        spawner.SpawnFX(ParticleTypes.ShootFX, Vector3.Zero, Color.white);
        scene.Tick(Dt);

        var errors = logSink.Entries.FindAll(e => e.level == LogLevel.Error);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Equal("Particle not initialized in inspector", e.message));
        Assert.Empty(Copies(record));
        Assert.Empty(record.collectionFX);
        // Asking for the count of a kind without a record gives 0 and does not throw.
        Assert.Equal(0, spawner.CopiesMade(ParticleTypes.BalloonFX));
    }

    [Fact]
    public void Every_record_gets_a_parent_named_after_its_kind_but_a_kind_is_served_by_its_first_record()
    {
        var other = scene.CreateObject("Other");
        other.node.Position = new Vector3(4, 0, 0);
        // Records 1 and 2 share a kind but differ in template and container, so the name of a copy
        // tells which record served the call.
        var spawner = Spawner(
            Record(ParticleTypes.ShootFX),
            Record(ParticleTypes.BoardBreakFX),
            Record(ParticleTypes.BoardBreakFX, Template("OtherFX"), other.node),
            Record(ParticleTypes.BalloonFX));
        var records = spawner.parContainer;

        Assert.Equal(["ShootFX", "BoardBreakFX", "BoardBreakFX", "BalloonFX"], Array.ConvertAll(records, r => r.particleParent.sceneObject.name));
        foreach (var r in records)
        {
            // The parent hangs under its container yet stands at world zero: below the container
            // at (0, 1, 5) that means a local position of (0, -1, -5).
            Assert.Same(r.mainContainer, r.particleParent.parentNode);
            Assert.Equal(Vector3.Zero, r.particleParent.Position); // made at the origin, kept there
            Assert.Empty(r.collectionFX);
        }

        // No frame passes between the calls, so nothing can come back for reuse and three spawns
        // need three copies.
        for (int i = 0; i < 3; i++) spawner.SpawnFX(ParticleTypes.BoardBreakFX, new Vector3(i, 0, 0));
        Assert.Equal(3, Copies(records[1]).Count);
        Assert.All(Copies(records[1]), e => Assert.Equal("BreakFX", e.sceneObject.name));
        Assert.Empty(Copies(records[2]));
        Assert.Equal(3, spawner.CopiesMade(ParticleTypes.BoardBreakFX));
    }

    [Fact]
    public void Effects_playing_at_once_each_get_a_copy_and_all_come_back_to_the_pool()
    {
        var spawner = BreakSpawner();
        var record = spawner.parContainer[0];
        for (int i = 0; i < 3; i++) spawner.SpawnFX(ParticleTypes.BoardBreakFX, new Vector3(i, 0, 0));
        scene.Tick(Dt);
        var copies = Copies(record);
        Assert.Equal(3, copies.Count);
        Assert.All(copies, e => Assert.True(e.isPlaying));

        TickUntilIdle(record, 3);
        // The comparison is ordered: copies that started in the same frame and play equally long
        // come back in the order they were made.
        Assert.Equal(copies, record.collectionFX);
        Assert.All(copies, e => Assert.False(e.sceneObject.ActiveSelf));

        spawner.SpawnFX(ParticleTypes.BoardBreakFX, Vector3.Zero);
        spawner.SpawnFX(ParticleTypes.BoardBreakFX, Vector3.Zero);
        // copiesMade counts copies created, not spawns: five spawns so far, three copies. Two of
        // the three idle ones were taken again, which leaves one in the pool.
        Assert.Equal(3, record.copiesMade);
        Assert.Equal(3, Copies(record).Count);
        Assert.Single(record.collectionFX);
    }

    [Fact]
    public void Idle_copies_are_reused_in_the_order_they_came_back_and_placed_at_the_spawn_point()
    {
        var spawner = BreakSpawner();
        var record = spawner.parContainer[0];
        spawner.SpawnFX(ParticleTypes.BoardBreakFX, Vector3.Zero);
        spawner.SpawnFX(ParticleTypes.BoardBreakFX, Vector3.Zero);
        scene.Tick(Dt);
        var (first, second) = (Copies(record)[0], Copies(record)[1]);

        // The second one is cut short and comes back first.
        second.Stop();
        // Stopping ends the emission only; particles still alive would keep the copy out of the
        // pool until they died, so they are removed too.
        second.Clear();
        scene.Tick(Dt);
        Assert.Equal([second], record.collectionFX);
        TickUntilIdle(record, 2);
        Assert.Equal([second, first], record.collectionFX);

        var a = new Vector3(1, 2, 3);
        // The pool works first in, first out: the second copy came back first and is taken first.
        // The colour overload here and the count overload below use the same pool and placing.
        spawner.SpawnFX(ParticleTypes.BoardBreakFX, a, Color.white);
        Assert.True(second.sceneObject.ActiveSelf);
        Assert.False(first.sceneObject.ActiveSelf);
        Assert.Equal(a, second.node.Position);
        spawner.SpawnFX(ParticleTypes.BoardBreakFX, -a, 2);
        Assert.True(first.sceneObject.ActiveSelf);
        Assert.Equal(-a, first.node.Position);
        Assert.Equal(2, record.copiesMade);
    }

    [Fact]
    public void A_count_scales_the_templates_rate_without_compounding_and_no_count_keeps_the_last_rate()
    {
        var spawner = BreakSpawner();
        var record = spawner.parContainer[0];

        // One copy spawned again and again: (count or none, multiplier it then has).
        (int? count, float rate)[] spawns = [(null, 2f), (3, 6f), (5, 10f), (null, 10f), (0, 0f), (1, 2f)];
        ParticleEmitter copy = null;
        // The rate is the template's multiplier times the count, not the copy's last rate times
        // the count: 3 gives 2 × 3 = 6, then 5 gives 2 × 5 = 10, where compounding would give 30.
        // A spawn without a count leaves 10 standing, and a count of 0 really sets 0.
        foreach (var (count, rate) in spawns)
        {
            if (count is int n) spawner.SpawnFX(ParticleTypes.BoardBreakFX, Vector3.Zero, n);
            else spawner.SpawnFX(ParticleTypes.BoardBreakFX, Vector3.Zero);
            copy ??= Copies(record)[0];
            Assert.Equal(rate, copy.rateOverTimeMultiplier);
            // Waiting here keeps every pass on the same copy; a spawn while it still played would
            // make a second one.
            TickUntilIdle(record, 1);
        }
        Assert.Equal(1, record.copiesMade);
        // Scaling touches the copy only. Had the template changed, later counts would multiply a
        // wrong base.
        Assert.Equal(2f, breakFx.GetComponent<ParticleEmitter>().rateOverTimeMultiplier);
    }

    [Fact]
    public void A_colour_tints_the_copy_unless_its_alpha_is_exactly_zero()
    {
        var spawner = BreakSpawner();
        var record = spawner.parContainer[0];
        var red = new Color(1, 0, 0, 1);
        var clearGreen = new Color(0, 1, 0, 0);
        // A negative alpha tells a test for exactly zero from one for zero or less: this colour
        // must be applied.
        var oddBlue = new Color(0, 0, 1, -0.5f);

        // One copy spawned again and again: (colour or none, start colour it then has).
        (Color? col, Color expected)[] spawns = [(clearGreen, Grey), (red, red), (clearGreen, red), (null, red), (oddBlue, oddBlue)];
        ParticleEmitter copy = null;
        // The tint stays on a pooled copy: after red, the clear green is ignored and the copy
        // remains red; it does not go back to the template's grey.
        foreach (var (col, expected) in spawns)
        {
            if (col is Color c) spawner.SpawnFX(ParticleTypes.BoardBreakFX, Vector3.Zero, c);
            else spawner.SpawnFX(ParticleTypes.BoardBreakFX, Vector3.Zero);
            copy ??= Copies(record)[0];
            Assert.Equal(expected, copy.startColor);
            TickUntilIdle(record, 1);
        }
        Assert.Equal(Grey, breakFx.GetComponent<ParticleEmitter>().startColor);
    }

    [Fact]
    public void The_copy_starts_playing_on_its_own_next_frame_not_in_the_spawn_call()
    {
        var spawner = BreakSpawner();
        var record = spawner.parContainer[0];
        spawner.SpawnFX(ParticleTypes.BoardBreakFX, new Vector3(2, 0, 7));
        var copy = Copies(record)[0];
        var auto = copy.GetComponent<AutoDestructParticle>();
        Assert.NotNull(auto);
        Assert.True(copy.sceneObject.ActiveInHierarchy);
        // The spawn call activates the copy and leaves playPar set as a request; the next tick
        // plays the effect and clears the flag.
        Assert.False(copy.isPlaying);
        Assert.True(auto.playPar);
        // This link names the record, and so the pool, that the copy belongs to.
        Assert.Same(record, auto.myContainer);

        scene.Tick(Dt);
        Assert.True(copy.isPlaying);
        Assert.False(auto.playPar);
        Assert.True(copy.particleCount > 0);
    }

    [Fact]
    public void A_copy_that_plays_by_itself_on_activation_plays_once_more_before_it_comes_back()
    {
        var fx = Template("SelfStart", playOnActivate: true);
        var spawner = Spawner(Record(ParticleTypes.BalloonFX, fx));
        var record = spawner.parContainer[0];
        spawner.SpawnFX(ParticleTypes.BalloonFX, Vector3.Zero);
        var copy = Copies(record)[0];
        var auto = copy.GetComponent<AutoDestructParticle>();

        int frames = 0;
        // Ends when the first play is over; the limit of 90 frames keeps a copy that never stops
        // from hanging the test.
        while (copy.isPlaying && frames < 90) { scene.Tick(Dt); frames++; }
        // 0.7 s is 21 frames; the range allows 0.5 to 1 s.
        Assert.InRange(frames, 15, 30); // about 0.7 s: half a second of emission, 0.2 s of life
        Assert.True(auto.playPar); // the flag waited through the first play

        // The request still pending starts a second play, so the copy reaches the pool only after
        // that one has ended too.
        scene.Tick(Dt);
        Assert.True(copy.isPlaying);
        Assert.False(auto.playPar);
        Assert.Empty(record.collectionFX);
        TickUntilIdle(record, 1);
    }

    [Fact]
    public void A_looping_copy_never_comes_back_so_later_spawns_make_new_copies()
    {
        var fx = Template("Loop", looping: true);
        var spawner = Spawner(Record(ParticleTypes.ShootFX, fx));
        var record = spawner.parContainer[0];
        spawner.SpawnFX(ParticleTypes.ShootFX, Vector3.Zero);
        // 150 frames are 5 s, ten emission periods; a copy that did not loop would be back after
        // about 0.7 s.
        for (int i = 0; i < 150; i++) scene.Tick(Dt);
        Assert.Empty(record.collectionFX);
        Assert.True(Copies(record)[0].isPlaying);

        spawner.SpawnFX(ParticleTypes.ShootFX, Vector3.One);
        Assert.Equal(2, record.copiesMade);
        Assert.Equal(2, Copies(record).Count);
    }

    [Fact]
    public void A_template_that_carries_its_own_auto_destruct_keeps_that_one()
    {
        var fx = Template("WithAuto");
        // Added before the first spawn, so the copy made from the template carries it.
        fx.AddComponent<AutoDestructParticle>();
        var spawner = Spawner(Record(ParticleTypes.BoardBreakFX, fx));
        spawner.SpawnFX(ParticleTypes.BoardBreakFX, Vector3.Zero);
        var copy = Copies(spawner.parContainer[0])[0];
        var autos = new List<AutoDestructParticle>();
        copy.sceneObject.GetComponentsInChildren(autos, includeInactive: true);
        // A second component would mean the spawner added its own regardless. It does supply one
        // where the template has none, as with the break effect.
        Assert.Single(autos);
        // The template's own component must still be tied to the record, or the copy would never
        // come back.
        TickUntilIdle(spawner.parContainer[0], 1);
    }

    [Fact]
    public void A_level_whose_effect_records_lack_a_template_emitter_or_container_is_refused()
    {
        // Record 0 is complete, record 1 has a template without an emitter, and record 2 names no
        // container.
        const string yaml = """
            templates:
              - name: Fx
                components:
                  - type: ParticleEmitter
              - name: Bare
            scene:
              - name: Effects
              - name: Spawner
                components:
                  - type: ParticleSpawner
                    parContainer:
                      - { parType: BoardBreakFX, parFX: "@Fx", mainContainer: Effects }
                      - { parType: BalloonFX, parFX: "@Bare", mainContainer: Effects }
                      - { parType: ShootFX, parFX: "@Fx" }
            """;
        var ex = Assert.Throws<LevelLoadException>(() =>
            LevelLoader.LoadText(yaml, "fx.yaml", new Scene(1, new Log(new MemoryLogSink())), new ComponentTypes(typeof(ParticleSpawner).Assembly)));
        var lines = ex.errors.Select(e => e.ToString()).ToList();
        // Both faults arrive in one exception, and the complete record adds no line of its own.
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("ParticleSpawner.parContainer[1].parFX: the effect template needs a ParticleEmitter on its root"));
        Assert.Contains(lines, l => l.Contains("ParticleSpawner.parContainer[2].mainContainer: required value is missing"));
    }
}
