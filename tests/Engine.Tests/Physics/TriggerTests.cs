using System.Numerics;
using Fletch.Engine.Physics;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Physics;

public class TriggerTests : SceneTest
{
    /// <summary>A recorded object with a box collider and, if asked, a kinematic body.</summary>
    BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger, bool body)
    {
        var o = Recorded(name).sceneObject;
        o.node.Position = position;
        if (body) o.AddComponent<Rigidbody>().isKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    List<string> Contacts() => Lines("Enter", "Stay");

    [Fact]
    public void An_overlap_enters_on_its_first_step_then_stays_and_both_sides_hear_it()
    {
        var gate = Box("Gate", Vector3.Zero, Vector3.One, trigger: true, body: false);
        var dart = Box("Dart", new Vector3(0f, 0f, -5f), new Vector3(0.2f, 0.2f, 0.2f), trigger: false, body: true);
        Tick();
        Assert.Empty(Contacts());

        dart.node.Position = new Vector3(0f, 0f, 0.2f);
        Tick();
        Assert.Equal(new[] { "Enter Gate Dart", "Enter Dart Gate" }, Take().FindAll(l => l.StartsWith("Enter") || l.StartsWith("Stay")));

        Tick(2);
        Assert.Equal(new[] { "Stay Gate Dart", "Stay Dart Gate", "Stay Gate Dart", "Stay Dart Gate" }, Contacts());

        // Leaving and coming back is a new entry.
        dart.node.Position = new Vector3(0f, 0f, 5f);
        Tick(2);
        journal.Clear();
        dart.node.Position = Vector3.Zero;
        Tick();
        Assert.Equal(new[] { "Enter Gate Dart", "Enter Dart Gate" }, Contacts());
    }

    [Theory]
    // trigger / body on the first object, then on the second → contact
    [InlineData(true, false, false, true, true)]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, false, true, false)]   // two solid bodies are no trigger contact
    [InlineData(true, false, true, false, false)]   // nothing moves with a body
    [InlineData(true, false, false, false, false)]
    public void A_contact_needs_a_trigger_and_a_body(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool contact)
    {
        Box("A", Vector3.Zero, Vector3.One, aTrigger, aBody);
        Box("B", new Vector3(0.3f, 0f, 0f), Vector3.One, bTrigger, bBody);
        Tick();
        Assert.Equal(contact ? new[] { "Enter A B", "Enter B A" } : Array.Empty<string>(), Contacts());
    }

    [Fact]
    public void A_disabled_collider_takes_part_in_nothing()
    {
        var gate = Box("Gate", Vector3.Zero, Vector3.One, trigger: true, body: false);
        Box("Dart", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), trigger: false, body: true);
        gate.enabled = false;
        Tick(2);
        Assert.Empty(Contacts());

        gate.enabled = true;
        Tick();
        Assert.Equal(new[] { "Enter Gate Dart", "Enter Dart Gate" }, Contacts());
    }

    [Fact]
    public void A_fast_body_swept_through_a_thin_trigger_between_two_steps_still_enters()
    {
        Box("Board", Vector3.Zero, new Vector3(2f, 2f, 0.1f), trigger: true, body: false);
        var dart = Box("Dart", new Vector3(0f, 0f, -5f), new Vector3(0.1f, 0.1f, 0.1f), trigger: false, body: true);
        Tick();

        dart.node.Position = new Vector3(0f, 0f, 5f); // 10 units in one frame, never inside the board
        Tick();

        Assert.Equal(new[] { "Enter Board Dart", "Enter Dart Board" }, Contacts());
    }

    public static TheoryData<float, float, float> DartRuns()
    {
        var data = new TheoryData<float, float, float>();
        foreach (var speed in new[] { 20f, 60f, 200f })
            foreach (var depth in new[] { 0.05f, 0.3f, 1f })
                foreach (var dt in new[] { 1f / 60f, 1f / 30f, 0.1f, 0.25f })
                    data.Add(speed, depth, dt);
        return data;
    }

    [Theory]
    [MemberData(nameof(DartRuns))]
    public void A_dart_flying_through_a_board_enters_it_exactly_once(float speed, float depth, float dt)
    {
        Box("Board", new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, depth), trigger: true, body: false);
        var dart = Box("Dart", new Vector3(0f, 0f, -2f), new Vector3(0.1f, 0.1f, 0.1f), trigger: true, body: true);
        dart.sceneObject.AddComponent<Mover>().velocity = new Vector3(0f, 0f, speed);

        while (dart.node.Position.Z < 6f + speed * dt) Tick(dt: dt);

        Assert.Equal(1, journal.Count(l => l == "Enter Board Dart"));
        Assert.Equal(1, journal.Count(l => l == "Enter Dart Board"));
    }

    /// <summary>
    /// A body moved in one step from one place to another next to a 1 × 1 trigger at the origin
    /// (both ends clear of it): it touches the trigger only when its path does.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Paths => new()
    {
        // Past the corner, diagonally: the box around the whole move would cover the trigger.
        { new Vector3(-1.5f, 0f, 0.7f), new Vector3(0.7f, 0f, 2.9f), false },
        { new Vector3(0.7f, 0f, -2.5f), new Vector3(2.5f, 0f, -0.7f), false },
        // Through it, straight and diagonally.
        { new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, 2f), true },
        { new Vector3(-2f, 0f, -2f), new Vector3(2f, 0f, 2f), true },
        // Grazing a corner on the way.
        { new Vector3(-1.5f, 0f, -0.3f), new Vector3(0.5f, 0f, 1.7f), true },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_move_is_tested_along_its_path_so_a_long_step_past_a_corner_touches_nothing(Vector3 from, Vector3 to, bool contact)
    {
        Box("Gate", Vector3.Zero, Vector3.One, trigger: true, body: false);
        var runner = Box("Runner", from, new Vector3(0.5f, 0.5f, 0.5f), trigger: false, body: true);
        Tick();
        Assert.Empty(Contacts());

        runner.node.Position = to;
        Tick();
        Assert.Equal(contact ? new[] { "Enter Gate Runner", "Enter Runner Gate" } : Array.Empty<string>(), Contacts());
    }

    [Theory]
    [InlineData(-2f, 2f, true)]    // slid across the resting body in one step
    [InlineData(-3f, -1.5f, false)] // stopped short of it
    public void A_trigger_its_component_slides_is_tested_along_its_move_too(float fromX, float toX, bool contact)
    {
        // A target sliding across the track carries no body; a step still sees where it went.
        var board = Box("Board", new Vector3(fromX, 0f, 0f), Vector3.One, trigger: true, body: false);
        Box("Runner", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), trigger: false, body: true);
        Tick();
        Assert.Empty(Contacts());

        board.node.Position = new Vector3(toX, 0f, 0f);
        Tick();
        Assert.Equal(contact ? new[] { "Enter Board Runner", "Enter Runner Board" } : Array.Empty<string>(), Contacts());
    }

    [Fact]
    public void The_contacts_of_a_step_are_handed_out_in_the_order_they_happened_on_the_way()
    {
        // The runner starts behind the dart, but only reaches the board at the very end of the
        // step; the dart, far faster, gets there a third of the way in, and its contact comes first.
        Box("Board", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 0.5f), trigger: true, body: false);
        var runner = Box("Runner", new Vector3(0f, 0f, 5f), new Vector3(0.5f, 0.5f, 0.5f), trigger: false, body: true);
        var dart = Box("Dart", new Vector3(0f, 0f, 6f), new Vector3(0.2f, 0.2f, 0.2f), trigger: true, body: true);
        Tick();
        Assert.Empty(Contacts());

        runner.node.Position = new Vector3(0f, 0f, 9.6f);
        dart.node.Position = new Vector3(0f, 0f, 18f);
        Tick();
        Assert.Equal(["Enter Board Dart", "Enter Board Runner"], Contacts().FindAll(l => l.StartsWith("Enter Board")));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(60)] // more contacts than a step sorts by inserting them
    public void Many_contacts_in_one_step_are_handed_out_in_the_order_they_happened(int darts)
    {
        // Darts side by side, each started a little further back and sent a different length,
        // so they reach the board in an order that is neither the one they stand in nor the one
        // the sweep finds them in.
        Box("Board", new Vector3(0f, 0f, 10f), new Vector3(darts + 2f, 1f, 0.5f), trigger: true, body: false);
        var all = new BoxCollider[darts];
        var arrival = new float[darts];
        for (int i = 0; i < darts; i++)
            all[i] = Box($"Dart{i}", new Vector3(i - darts / 2f, 0f, -(i % 7)), new Vector3(0.2f, 0.2f, 0.2f), trigger: false, body: true);
        Tick();
        Assert.Empty(Contacts());

        for (int i = 0; i < darts; i++)
        {
            float from = -(i % 7), to = 10f + (i * 5 + 3) % 11 * 0.3f;
            arrival[i] = (9.75f - 0.1f - from) / (to - from);
            all[i].node.Position = new Vector3(i - darts / 2f, 0f, to);
        }
        Tick();

        var expected = Enumerable.Range(0, darts).OrderBy(i => arrival[i]).Select(i => $"Enter Board Dart{i}");
        Assert.Equal(expected, Contacts().FindAll(l => l.StartsWith("Enter Board")));
    }

    [Fact]
    public void Many_contacts_between_colliders_with_long_ids_enter_once_then_stay()
    {
        // More contacts than a step sorts by inserting them, between colliders whose ids take
        // several digits of the sort on both sides of a pair: darts that joined early and late,
        // and boards that joined after thousands of others had joined and left.
        for (int i = 0; i < 30; i++)
            Box($"Early{i}", new Vector3(i * 0.1f - 1.5f, 0f, 0f), new Vector3(0.05f), trigger: false, body: true);
        var scratch = Create("Scratch");
        scratch.AddComponent<BoxCollider>().node.Position = new Vector3(0f, 0f, 50f);
        Tick();
        for (int i = 0; i < 2020; i++) { scratch.SetActive(false); scratch.SetActive(true); }
        for (int b = 0; b < 2; b++) Box($"Board{b}", Vector3.Zero, new Vector3(8f, 1f, 1f), trigger: true, body: false);
        for (int i = 0; i < 60; i++) // their ids, past 2,048, pass a multiple of 64
            Box($"Late{i}", new Vector3(i * 0.05f - 1.5f, 0.2f, 0f), new Vector3(0.02f), trigger: false, body: true);

        Tick();
        var first = Contacts();
        // One more dart: the step finds other pairs than the last, so it sorts them to tell which stay.
        Box("Extra", new Vector3(0f, -0.2f, 0f), new Vector3(0.05f), trigger: false, body: true);
        Tick();
        var second = Contacts().Skip(first.Count).ToList();

        Assert.Equal(360, first.Count(l => l.StartsWith("Enter")));
        Assert.DoesNotContain(first, l => l.StartsWith("Stay"));
        Assert.Equal(360, second.Count(l => l.StartsWith("Stay")));
        Assert.Equal(["Enter Board0 Extra", "Enter Board1 Extra", "Enter Extra Board0", "Enter Extra Board1"],
            second.Where(l => l.StartsWith("Enter")).Order());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_body_switched_on_and_sent_off_in_one_frame_is_swept_from_where_it_was_told(bool sweepFromHere, bool contact)
    {
        // A dart the gun released part way through a long frame has already flown on by its end.
        Box("Board", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 0.1f), trigger: true, body: false);
        var dart = Box("Dart", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), trigger: true, body: true);
        dart.sceneObject.SetActive(false);
        Tick();

        dart.sceneObject.SetActive(true);
        if (sweepFromHere) dart.GetComponent<Rigidbody>().SweepFromHere(0.5f);
        dart.node.Position = new Vector3(0f, 0f, 6f);
        Tick();
        Assert.Equal(contact ? new[] { "Enter Board Dart", "Enter Dart Board" } : Array.Empty<string>(), Contacts());
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_body_owner_as_well()
    {
        var runner = Recorded("Runner").sceneObject;
        runner.AddComponent<Rigidbody>().isKinematic = true;
        var feet = Recorded("Feet", runner).sceneObject;
        feet.AddComponent<SphereCollider>().radius = 0.5f;
        Box("Coin", new Vector3(0f, 0f, 0.6f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, body: false);

        Tick();

        Assert.Equal(new[] { "Enter Feet Coin", "Enter Runner Coin", "Enter Coin Feet" }, Contacts());
    }

    [Fact]
    public void A_deactivated_object_gets_no_more_contacts()
    {
        var gate = Box("Gate", Vector3.Zero, Vector3.One, trigger: true, body: false);
        Box("Dart", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), trigger: false, body: true);
        Tick();
        journal.Clear();

        gate.sceneObject.SetActive(false);
        Tick(2);

        Assert.Empty(Contacts());
        var left = new List<Collider>();
        scene.physics.OverlapSphere(Vector3.Zero, 1f, ~0, left);
        Assert.DoesNotContain(gate, left);
    }

    [Fact]
    public void A_body_switched_off_and_on_inside_a_trigger_enters_it_again()
    {
        // A pooled dart can be reused in the very next frame while still inside the gate it hit.
        Box("Gate", Vector3.Zero, Vector3.One, trigger: true, body: false);
        var dart = Box("Dart", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), trigger: false, body: true);
        Tick();
        dart.sceneObject.SetActive(false);
        dart.sceneObject.SetActive(true);
        journal.Clear();
        Tick();
        Assert.Contains(Contacts(), l => l.StartsWith("Enter Gate"));
    }

    [Fact]
    public void Overlap_sphere_finds_the_colliders_on_the_masked_layers()
    {
        var coin = Box("Coin", new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, body: false);
        coin.sceneObject.layer = 3;
        var wall = Box("Wall", new Vector3(0f, 0f, 1f), Vector3.One, trigger: false, body: false);
        Box("Far", new Vector3(0f, 0f, 20f), Vector3.One, trigger: true, body: false).sceneObject.layer = 3;
        Tick();
        var found = new List<Collider>();

        Assert.Equal(1, scene.physics.OverlapSphere(Vector3.Zero, 1f, 1 << 3, found));
        Assert.Same(coin, found[0]);
        Assert.Equal(2, scene.physics.OverlapSphere(Vector3.Zero, 1f, ~0, found));
        Assert.Contains(wall, found);

        // Layers changed while the colliders are live count at once, before any step.
        coin.sceneObject.layer = 0;
        wall.sceneObject.layer = 3;
        Assert.Equal(1, scene.physics.OverlapSphere(Vector3.Zero, 1f, 1 << 3, found));
        Assert.Same(wall, found[0]);
    }
}
