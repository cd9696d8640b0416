using System.Text.Json;
using Fletch.Engine.Core;
using Fletch.Game.Autopilot;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// The bot's skills on the shipped level: the expert gets further than the casual player on the
/// same seeds, the idle player never steers and still finishes, and the casual player's misses
/// follow the seed without touching the game's own random numbers.
/// </summary>
public sealed class BotSkillTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-skill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static RunSummary Play(BotSkill skill, int seed, string tracePath = null)
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed, new Log(new MemoryLogSink()));
        var options = new SimulationOptions { seed = seed, autoplay = true, untilComplete = true, skill = skill.name };
        using var trace = tracePath != null ? new TraceWriter(tracePath) : null;
        var summary = new HeadlessRun(session, options, null) { trace = trace }.Play();
        trace?.Flush();
        return summary;
    }

    [Fact]
    public void Over_five_seeds_the_expert_breaks_more_rows_and_earns_more_than_the_casual_player_and_the_idle_one_finishes_without_steering()
    {
        double expertCash = 0, casualCash = 0;
        for (int seed = 1; seed <= 5; seed++)
        {
            var expert = Play(BotSkill.expert, seed);
            var casual = Play(BotSkill.casual, seed);
            var idle = Play(BotSkill.idle, seed);

            Assert.True(expert.completed && casual.completed, $"seed {seed}: expert {expert.state}, casual {casual.state}");
            Assert.True(expert.chestRowsBroken > casual.chestRowsBroken, $"seed {seed}: rows broken, expert {expert.chestRowsBroken}, casual {casual.chestRowsBroken}");
            Assert.True(expert.knockbacks <= casual.knockbacks, $"seed {seed}: knock-backs, expert {expert.knockbacks}, casual {casual.knockbacks}");
            expertCash += expert.cash;
            casualCash += casual.cash;

            Assert.True(idle.completed, $"seed {seed}: the idle player's run is {idle.state} at z {idle.runner.Z}");
            Assert.Equal(0f, idle.runner.X);
            Assert.Equal(("expert", "casual", "idle"), (expert.skill, casual.skill, idle.skill));
        }
        Assert.True(expertCash > casualCash, $"cash over seeds 1-5: expert {expertCash}, casual {casualCash}");
    }

    [Fact]
    public void The_casual_players_run_is_the_same_for_the_same_seed_and_leaves_the_games_random_numbers_alone()
    {
        string first = Path.Combine(folder, "first.jsonl"), again = Path.Combine(folder, "again.jsonl"), other = Path.Combine(folder, "other.jsonl");
        var a = Play(BotSkill.casual, 2, first);
        var b = Play(BotSkill.casual, 2, again);
        Play(BotSkill.casual, 3, other);

        Assert.Equal(File.ReadAllLines(first), File.ReadAllLines(again));
        Assert.Equal(a.cash, b.cash);
        Assert.NotEqual(File.ReadAllLines(first).Skip(1), File.ReadAllLines(other).Skip(1));
        var header = JsonDocument.Parse(File.ReadLines(first).First()).RootElement;
        Assert.Equal("casual", header.GetProperty("skill").GetString());

        // Its misses come from its own generator: a level it looks at (its steering left unused)
        // plays on with the same random numbers as one nobody looks at. One scene at a time: the
        // components' singletons make one per process.
        var bot = new BotPlayer(BotSkill.casual, 5);
        int steered = 0;
        uint NextDraw(bool looked)
        {
            var session = new GameSession(ShippedLevelTests.LevelPath(), 5, new Log(new MemoryLogSink()));
            for (int f = 0; f < 300; f++)
            {
                if (looked)
                {
                    bot.Decide(session.scene);
                    if (!float.IsNaN(bot.goalX)) steered++;
                }
                session.Frame(1f / 30f, 1080, 1920, null);
            }
            return session.scene.random.NextUInt();
        }
        Assert.Equal(NextDraw(looked: false), NextDraw(looked: true));
        Assert.True(steered > 200, $"the bot chose a line in {steered} frames of 300");
    }
}
