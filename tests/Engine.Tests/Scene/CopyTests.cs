/*
 * Exercises scene.Instantiate by wiring the links of a small template, copying it and checking
 * which references are remapped, shared or reset. xUnit builds a new instance for each test, so
 * the constructor hands each one the same fresh tree: a tagged root and a child, each with a
 * Linked, plus an object outside the tree. The last test leaves copying aside and uses recorders
 * to pin down when a destroyed object goes.
 */
using Fletch.Engine.Rendering;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Scenes;

public class CopyTests : SceneTest
{
    readonly SceneObject template, child, outside;
    readonly Linked rootLink, childLink;
    readonly Material material = new() { name = "Paint" };

    public CopyTests()
    {
        outside = Create("Outside");
        template = scene.CreateTemplateObject("T");
        template.tag = "Enemy";
        template.layer = 3;
        child = scene.CreateTemplateObject("Child", template);
        child.node.LocalPosition = new System.Numerics.Vector3(0f, 2f, 0f);
        rootLink = template.AddComponent<Linked>();
        childLink = child.AddComponent<Linked>();
        Tick();
    }

    [Fact]
    public void References_inside_the_tree_point_into_the_copy()
    {
        rootLink.target = child;
        rootLink.targetNode = child.node;
        rootLink.peer = childLink;
        rootLink.peers = new List<Linked> { rootLink, childLink };
        childLink.peer = rootLink;

        var copy = scene.Instantiate(template);
        var copyChild = copy.Find("Child");
        var link = copy.GetComponent<Linked>();
        var copyChildLink = copyChild.GetComponent<Linked>();

        Assert.Same(copyChild, link.target);
        Assert.Same(copyChild.node, link.targetNode);
        Assert.Same(copyChildLink, link.peer);
        Assert.Same(link, copyChildLink.peer);
        // The copy gets a list of its own, so editing its peers leaves the template's alone; the
        // elements are the copy's links in the same order.
        Assert.NotSame(rootLink.peers, link.peers);
        Assert.Equal(new[] { link, copyChildLink }, link.peers);
        Assert.Equal(("Enemy", 3), (copy.tag, copy.layer));
        Assert.Equal(child.node.LocalPosition, copyChild.node.LocalPosition);
    }

    [Fact]
    public void References_outside_the_tree_and_assets_are_shared()
    {
        rootLink.target = outside;
        rootLink.targetNode = outside.node;
        rootLink.material = material;

        var link = scene.Instantiate(template).GetComponent<Linked>();

        Assert.Same(outside, link.target);
        Assert.Same(outside.node, link.targetNode);
        Assert.Same(material, link.material);
    }

    [Fact]
    public void A_plain_record_is_copied_as_a_new_instance_with_its_references_remapped()
    {
        rootLink.payload = new Payload { speed = 4f, target = child };

        var copy = scene.Instantiate(template);
        var payload = copy.GetComponent<Linked>().payload;
        // With the copy's speed at 9 and the template's still at 4, the two records are shown to
        // share no state.
        payload.speed = 9f;

        Assert.NotSame(rootLink.payload, payload);
        Assert.Equal(4f, rootLink.payload.speed);
        Assert.Same(copy.Find("Child"), payload.target);
    }

    [Fact]
    public void Tuned_fields_are_copied_and_private_working_fields_start_fresh()
    {
        rootLink.Tuned = 2.5f;
        // Two calls bring the template's counter to 2, so a 0 in the copy shows that the unmarked
        // private field was not carried over; tuned is private too, but has the Tuned attribute.
        rootLink.Work();
        rootLink.Work();

        var link = scene.Instantiate(template).GetComponent<Linked>();

        Assert.Equal(2.5f, link.Tuned);
        Assert.Equal(0, link.Working);
    }

    [Fact]
    public void Copying_a_live_object_takes_its_current_values()
    {
        // The source is itself a copy here: its changed count, enabled flag and child state must
        // carry over, while the template keeps its count of 0.
        var live = scene.Instantiate(template);
        var liveLink = live.GetComponent<Linked>();
        liveLink.count = 7;
        liveLink.enabled = false;
        live.Find("Child").SetActive(false);

        var copy = scene.Instantiate(live);

        Assert.Equal(7, copy.GetComponent<Linked>().count);
        Assert.False(copy.GetComponent<Linked>().enabled);
        Assert.False(copy.Find("Child").ActiveSelf);
        Assert.Equal(0, rootLink.count);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        var victim = Recorded("Victim");
        var killer = Recorded("Killer");
        var watcher = Recorded("Watcher");
        // A first frame gets creation and start done before the hooks are set, so the destroy
        // falls in an ordinary later frame.
        Tick();
        bool seenDuringFrame = false;
        killer.onUpdate = _ => scene.Destroy(victim.sceneObject);
        // Watcher was made last and updates after Killer, so it looks once Destroy has been called
        // but before the frame ends.
        watcher.onUpdate = _ => seenDuringFrame = victim.sceneObject.ActiveInHierarchy && scene.Find("Victim") != null;
        journal.Clear();

        Tick();

        Assert.True(seenDuringFrame);
        // Its own update in that frame still ran; the deactivation came after the drawing.
        Assert.Equal(new[] { "Update Victim", "Update Killer", "Update Watcher", "Draw", "Deactivate Victim" },
            Lines("Update", "Draw", "Deactivate"));
        Assert.True(victim.sceneObject.isDestroyed);
        Assert.Null(scene.Find("Victim"));
        Assert.DoesNotContain(victim.sceneObject, scene.Roots);
    }
}
