using Fletch.Engine.Core;
using Fletch.Game.Autopilot;
using Fletch.Game.Balance;
using Fletch.Game.Session;
using Fletch.Game.Tests.Session;

namespace Fletch.Game.Tests.Balance;

/// <summary>
/// One run of `fletch balance` on the shipped level: it comes to the figures `simulate` prints
/// for the same seed and skill, watching it (the samples along z, the knock-backs, the track as
/// laid) changes nothing in it, and the track it records is the one the level lays: each set of
/// obstacles at its place, none in the year gates' clear stretches, the year gates and every
/// chest box once, where the run left them.
/// </summary>
public sealed class BalanceRunTests
{
    static RunSummary Simulate(BotSkill skill, int seed)
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed, new Log(new MemoryLogSink()));
        var options = new SimulationOptions { seed = seed, autoplay = true, untilComplete = true, skill = skill.name };
        return new HeadlessRun(session, options, null).Play();
    }

    static RunRecord Play(BotSkill skill, int seed, bool recordTrack) =>
        BalanceRun.Play(ShippedLevelTests.LevelPath(), new RunRequest { seed = seed, skill = skill.name, recordTrack = recordTrack });

    public static TheoryData<string, int> Runs => new() { { "expert", 4 }, { "casual", 2 }, { "idle", 3 } };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_has_the_figures_of_its_simulate_summary_and_recording_the_track_changes_nothing(string skillName, int seed)
    {
        var skill = BotSkill.Find(skillName);
        var summary = Simulate(skill, seed);
        var plain = Play(skill, seed, recordTrack: false);
        var mapped = Play(skill, seed, recordTrack: true);

        foreach (var record in new[] { plain, mapped })
        {
            Assert.Null(record.error);
            Assert.Equal(
                (summary.completed, summary.completedAtSeconds, summary.seconds, summary.frames, summary.cash, summary.coinsCollected, summary.giftsCollected),
                (record.completed, record.completedAtSeconds, record.seconds, record.frames, record.cash, record.coinsCollected, record.giftsCollected));
            Assert.Equal(
                (summary.chestRowsBroken, summary.year, summary.band, summary.knockbacks, summary.boardsBroken, summary.gatesTaken, summary.yearGatesTaken),
                (record.chestRowsBroken, record.year, record.band, record.knockbacks, record.boardsBroken, record.gatesTaken, record.yearGatesTaken));
            Assert.Equal(summary.knockbacks, record.knockbackAt.Count);
        }
        Assert.Equal(plain.yearAlongZ, mapped.yearAlongZ);
        Assert.Equal(plain.cashAlongZ, mapped.cashAlongZ);
        Assert.Null(plain.track);
        // A sample every step from z = 0 to where the runner got (it ends pushed back off a chest box).
        Assert.Equal(plain.yearAlongZ.Count, plain.cashAlongZ.Count);
        Assert.InRange(plain.yearAlongZ.Count * RunProbe.SampleStep, summary.runner.Z, summary.runner.Z + 3 * RunProbe.SampleStep);
        Assert.Equal(1900, plain.yearAlongZ[0]);
        Assert.Equal(0, plain.cashAlongZ[0]);
        // Coins still on their way to the counter when the runner stops pay after the last sample.
        Assert.InRange(plain.cashAlongZ.Max(), 0, summary.cash);
    }

    [Fact]
    public void The_recorded_track_is_the_one_the_level_lays()
    {
        var run = Play(BotSkill.expert, 5, recordTrack: true);
        var track = run.track;

        // Obstacle sets start at z 29 and every 24 units, two places each (10 apart), up to the last
        // one before the chest rows; ramps lie on floor tiles (every 20 units); the two rows of year
        // gates stand in the gap between two sets.
        var sets = new SortedSet<float>();
        float last = 0;
        foreach (var item in track)
        {
            if (item.kind is LaidKinds.YearGate or LaidKinds.Chest) continue;
            last = MathF.Max(last, item.z);
            if (item.kind is LaidKinds.RampUp or LaidKinds.RampDown)
            {
                Assert.True(item.z % 20f == 0f, $"{item.kind} laid at z {item.z}, off the floor tiles");
                continue;
            }
            float start = (item.z - 29f) % 24f == 0f ? item.z : item.z - 10f;
            Assert.True((start - 29f) % 24f == 0f, $"{item.kind} laid at z {item.z}, off the sets' places");
            sets.Add(start);
        }
        for (float z = 29; z <= sets.Max; z += 24) Assert.Contains(z, sets);

        var yearGates = track.FindAll(t => t.kind == LaidKinds.YearGate).ConvertAll(t => (t.x, t.z, t.value));
        Assert.Equal([(-2.25f, 190f, 25f), (2.25f, 190f, 40f), (-2.25f, 502f, 30f), (2.25f, 502f, 50f)], yearGates);

        // Ten rows of three chest boxes, each once, where the end of the laid track took them.
        var chests = track.FindAll(t => t.kind == LaidKinds.Chest);
        Assert.Equal(30, chests.Count);
        Assert.Equal(10, chests.Select(c => c.z).Distinct().Count());
        Assert.True(chests.Min(c => c.z) > last, $"the chest rows start at z {chests.Min(c => c.z)}, before the last obstacle at {last}");
        Assert.Equal(run.knockbackAt[^1].z, run.yearAlongZ.Count * RunProbe.SampleStep, 3 * RunProbe.SampleStep);
    }
}
