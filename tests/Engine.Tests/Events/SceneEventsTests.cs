/*
 * Exercises scene.events through small listeners that write what they hear into one shared list,
 * so the order of its lines is the order of delivery. The first test covers counting and joining.
 * The second lets the first of three listeners change the channel, raise again or throw while it
 * hears, then compares the whole list over two raises.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Events;

namespace Fletch.Engine.Tests.Events;

/// <summary>The scene's event channel: counts, delivery order, and listeners that join, leave or fail mid-delivery.</summary>
public sealed class SceneEventsTests
{
    /// <summary>Writes down what it heard, as "name:kind", into a shared list; can act on the channel when it hears.</summary>
    sealed class Ear : ISceneEventListener
    {
        public readonly string name;
        public readonly List<string> heard;
        public Action<Scene, SceneEvent> onHear;

        public Ear(string name, List<string> heard) { this.name = name; this.heard = heard; }

        public void OnSceneEvent(Scene scene, in SceneEvent e)
        {
            // Written before onHear runs, so the line stands even if the action throws, and it
            // comes ahead of the lines of a nested raise.
            heard.Add($"{name}:{e.kind}");
            onHear?.Invoke(scene, e);
        }
    }

    [Fact]
    public void Each_raise_is_counted_once_and_reaches_every_listener_in_the_order_they_joined()
    {
        var scene = new Scene(1, new Log(new MemoryLogSink()));
        var heard = new List<string>();
        scene.events.Listen(new Ear("a", heard));
        var b = new Ear("b", heard);
        scene.events.Listen(b);
        scene.events.Listen(b); // joining twice changes nothing

        scene.events.Raise(new SceneEvent(3, new Vector3(1, 2, 3), 5f));
        scene.events.Raise(new SceneEvent(0));
        scene.events.Raise(new SceneEvent(3));
        scene.events.Raise(new SceneEvent(70)); // past the first table: it grows

        Assert.Equal(new[] { "a:3", "b:3", "a:0", "b:0", "a:3", "b:3", "a:70", "b:70" }, heard);
        // Count goes by raises and not by deliveries: kind 3 was heard four times but raised
        // twice, giving 2.
        Assert.Equal((2, 1, 0, 1), (scene.events.Count(3), scene.events.Count(0), scene.events.Count(1), scene.events.Count(70)));
        // A negative kind reads as 0 and does not throw.
        Assert.Equal(0, scene.events.Count(-1));
    }

    /// <summary>
    /// A listener added during a delivery waits for the next event, so d first hears 2. One removed
    /// before its turn is skipped at once, so b misses 1. A nested raise is delivered in full
    /// before the outer one goes on, which puts "b:9" and "c:9" ahead of "b:1".
    /// </summary>
    public static TheoryData<string, string[]> MidDeliveryChanges => new()
    {
        // a hears first and acts; b and c follow.
        { "a adds d", new[] { "a:1", "b:1", "c:1", "a:2", "b:2", "c:2", "d:2" } },
        { "a removes b", new[] { "a:1", "c:1", "a:2", "c:2" } },
        { "a removes itself", new[] { "a:1", "b:1", "c:1", "b:2", "c:2" } },
        { "a throws", new[] { "a:1", "b:1", "c:1", "a:2", "b:2", "c:2" } },
        { "a raises 9 on the first event", new[] { "a:1", "a:9", "b:9", "c:9", "b:1", "c:1", "a:2", "b:2", "c:2" } },
    };

    [Theory, MemberData(nameof(MidDeliveryChanges))]
    public void A_listener_that_changes_the_channel_while_hearing_leaves_the_others_hearing_in_order(string change, string[] expected)
    {
        var sink = new MemoryLogSink();
        var scene = new Scene(1, new Log(sink));
        var heard = new List<string>();
        var a = new Ear("a", heard);
        var b = new Ear("b", heard);
        var c = new Ear("c", heard);
        var d = new Ear("d", heard);
        a.onHear = (s, e) =>
        {
            switch (change)
            {
                // Runs again on event 2, where d has already joined and the repeat changes
                // nothing.
                case "a adds d": s.events.Listen(d); break;
                case "a removes b": s.events.Unlisten(b); break;
                case "a removes itself" when e.kind == 1: s.events.Unlisten(a); break;
                case "a throws": throw new InvalidOperationException("boom");
                // Without the check on kind, a would hear its own 9 and raise another without end.
                case "a raises 9 on the first event" when e.kind == 1: s.events.Raise(new SceneEvent(9)); break;
            }
        };
        scene.events.Listen(a);
        scene.events.Listen(b);
        scene.events.Listen(c);

        scene.events.Raise(new SceneEvent(1));
        scene.events.Raise(new SceneEvent(2));

        Assert.Equal(expected, heard);
        // The exception does not leave Raise; it is logged once per event, so two raises make 2
        // errors.
        Assert.Equal(change == "a throws" ? 2 : 0, scene.log.ErrorCount);
    }
}
