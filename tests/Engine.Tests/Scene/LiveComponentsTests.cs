using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Scenes;

/// <summary>
/// The scene's list of live components of a type stays in step with the tree: after each change a
/// game makes to what is in play — a copy spawned, one switched off into a pool and on again, a
/// parent switched off, an object destroyed, moved under a switched-off parent, given a component
/// — the list holds exactly the components of that type on objects active in the hierarchy, each
/// once, and its version has moved whenever its members did.
/// </summary>
public class LiveComponentsTests : SceneTest
{
    /// <summary>A track with two recorded pieces, one inside a group, a switched-off spare and a recorded template.</summary>
    sealed class Track
    {
        public SceneObject group, first, second, spare, template, parked;
    }

    Track Build()
    {
        var t = new Track();
        t.group = Create("Group");
        t.first = Recorded("First", t.group).sceneObject;
        t.second = Recorded("Second").sceneObject;
        t.spare = Recorded("Spare", t.group, active: false).sceneObject;
        t.parked = Create("Parked", active: false);
        t.template = scene.CreateTemplateObject("Piece");
        Record(t.template);
        Record(scene.CreateTemplateObject("PieceChild", t.template));
        return t;
    }

    public static TheoryData<string> Changes() => new()
    {
        "a copy of the template is spawned",
        "a copy is spawned under a switched-off parent",
        "a piece is switched off into its pool",
        "a pooled piece is switched on again",
        "a piece is switched off and on in one frame",
        "the group is switched off",
        "the group is switched off and a piece in it destroyed",
        "a piece is destroyed",
        "a piece is moved under a switched-off parent",
        "a switched-off piece is moved under a live parent and switched on",
        "a live object is given a component",
        "a live piece is given a second component of the type",
    };

    void Apply(string change, Track t)
    {
        switch (change)
        {
            case "a copy of the template is spawned": scene.Instantiate(t.template, t.group.node); break;
            case "a copy is spawned under a switched-off parent": scene.Instantiate(t.template, t.parked.node); break;
            case "a piece is switched off into its pool": t.first.SetActive(false); break;
            case "a pooled piece is switched on again": t.spare.SetActive(true); break;
            case "a piece is switched off and on in one frame": t.first.SetActive(false); t.first.SetActive(true); break;
            case "the group is switched off": t.group.SetActive(false); break;
            case "the group is switched off and a piece in it destroyed": t.group.SetActive(false); scene.Destroy(t.first); break;
            case "a piece is destroyed": scene.Destroy(t.second); break;
            case "a piece is moved under a switched-off parent": t.second.node.SetParent(t.parked.node, keepWorld: false); break;
            case "a switched-off piece is moved under a live parent and switched on":
                t.spare.node.SetParent(t.second.node, keepWorld: false);
                t.spare.SetActive(true);
                break;
            case "a live object is given a component": Record(t.group); break;
            case "a live piece is given a second component of the type": Record(t.second); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>The live recorders as a walk of the tree finds them.</summary>
    List<Recorder> Walked()
    {
        var found = new List<Recorder>();
        scene.ForEachObject(o =>
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components) if (c is Recorder r) found.Add(r);
        });
        return found;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_to_what_is_in_play_the_list_holds_exactly_the_live_components(string change)
    {
        var t = Build();
        Tick();
        var live = scene.Live<Recorder>();
        var before = new HashSet<Recorder>(Walked());
        int version = live.version;

        Apply(change, t);
        Tick(); // destroys happen at the end of the frame

        var listed = new List<Recorder>();
        for (int i = 0; i < live.Count; i++) listed.Add(live[i]);
        var walked = Walked();
        Assert.Equal(walked.Count, listed.Count);
        Assert.Equal(new HashSet<Recorder>(walked), new HashSet<Recorder>(listed));
        if (!before.SetEquals(walked)) Assert.NotEqual(version, live.version);
        Assert.Same(live, scene.Live<Recorder>());
    }

    [Fact]
    public void The_list_asked_for_late_starts_with_what_is_live_then_in_scene_order_and_a_destroyed_piece_stays_until_the_frame_ends()
    {
        var t = Build();
        Tick();
        var live = scene.Live<Recorder>();
        Assert.Equal(["First", "Second"], Names(live));

        scene.Destroy(t.first);
        Assert.Equal(["First", "Second"], Names(live));
        var copy = scene.Instantiate(t.template);
        Assert.Equal(["First", "Second", "Piece", "PieceChild"], Names(live));
        Tick();
        Assert.Equal(["Second", "Piece", "PieceChild"], Names(live));
        Assert.True(copy.ActiveInHierarchy);

        static List<string> Names(LiveComponents<Recorder> list)
        {
            var names = new List<string>();
            for (int i = 0; i < list.Count; i++) names.Add(list[i].sceneObject.name);
            return names;
        }
    }

    [Fact]
    public void A_list_first_asked_for_after_a_root_left_starts_with_the_roots_still_there()
    {
        var t = Build();
        for (int i = 0; i < 8; i++) Create("Plain" + i);
        Tick();
        // The root leaves at the frame's end; its slot in the root list stays blank until enough have left to compact it.
        scene.Destroy(t.second);
        Tick();

        var live = scene.Live<Recorder>();

        Assert.Equal(1, live.Count);
        Assert.Equal("First", live[0].sceneObject.name);
    }

    /// <summary>
    /// Copies held in reserve all going live fit the list's room, whether the list was asked for
    /// before the copies were held or after: the list never grows in play.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Held_copies_going_live_fit_the_room_the_list_made_for_them(bool listFirst)
    {
        var t = Build();
        Tick();
        LiveComponents<Recorder> live = listFirst ? scene.Live<Recorder>() : null;
        scene.Reserve(t.template, 12);
        live ??= scene.Live<Recorder>();
        int room = live.Room;

        for (int i = 0; i < 12; i++) scene.Instantiate(t.template);
        Tick();

        Assert.Equal(2 + 12 * 2, live.Count); // First, Second and the copies' two each
        Assert.Equal(room, live.Room);
    }
}
