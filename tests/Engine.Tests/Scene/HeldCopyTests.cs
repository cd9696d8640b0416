using System.Numerics;
using Fletch.Engine.Particles;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Scenes;

/// <summary>
/// Copies made one after another with the scene's one copier, and copies taken from those held
/// in reserve, read exactly like a first copy: every reference inside the tree points into the copy
/// itself (never into a copy made before it), references out of it are shared, a record shared in
/// the original is shared in the copy. Each case is a small tree and how its links are set.
/// </summary>
public class HeldCopyTests : SceneTest
{
    readonly SceneObject outside;
    readonly Material paint = new() { name = "Paint" };

    public HeldCopyTests()
    {
        outside = Create("Outside");
        outside.AddComponent<Linked>();
    }

    /// <summary>A template: a root, a child and a grandchild, each with a link, wired by the case.</summary>
    public delegate void Wiring(Linked root, Linked child, Linked grandchild, SceneObject outside, Material paint);

    public static TheoryData<string, Wiring> Trees => new()
    {
        { "a root pointing at itself", (r, c, g, o, m) => { r.target = r.sceneObject; r.peer = r; r.targetNode = r.node; } },
        { "a parent and a child pointing at each other", (r, c, g, o, m) => { r.peer = c; c.peer = r; r.targetNode = c.node; c.target = r.sceneObject; } },
        { "a list of every link, one outside", (r, c, g, o, m) => { r.peers = [r, c, g, o.GetComponent<Linked>()]; g.peers = [c]; } },
        { "a record shared by two links, aiming inside", (r, c, g, o, m) => { var p = new Payload { speed = 3f, target = g.sceneObject }; r.payload = p; c.payload = p; } },
        { "references out of the tree and an asset", (r, c, g, o, m) => { r.target = o; g.peer = o.GetComponent<Linked>(); c.material = m; g.targetNode = o.node; } },
        { "a chain down the tree and back up", (r, c, g, o, m) => { r.peer = c; c.peer = g; g.peer = r; g.target = c.sceneObject; r.count = 4; g.Tuned = 1.5f; } },
    };

    SceneObject Template(Wiring wire)
    {
        var root = scene.CreateTemplateObject("T");
        var child = scene.CreateTemplateObject("Child", root);
        child.node.LocalPosition = new Vector3(0f, 2f, 0f);
        var grandchild = scene.CreateTemplateObject("Grandchild", child);
        wire(root.AddComponent<Linked>(), child.AddComponent<Linked>(), grandchild.AddComponent<Linked>(), outside, paint);
        scene.RegisterTemplate(root);
        return root;
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void Copies_one_after_another_and_held_ones_map_every_reference_into_their_own_tree(string tree, Wiring wire)
    {
        var template = Template(wire);
        Tick();
        string expected = Describe(template, template);

        var first = scene.Instantiate(template);
        var second = scene.Instantiate(template);
        scene.Reserve(template, 1);
        var held = scene.Instantiate(template);

        Assert.Equal(0, scene.HeldCount(template));
        Assert.Equal(expected, Describe(first, template, earlier: null));
        Assert.Equal(expected, Describe(second, template, earlier: first));
        Assert.Equal(expected, Describe(held, template, earlier: second));
        Assert.True(held != first && held != second, tree);
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_held_copy_of_a_live_object_takes_its_current_values_as_a_new_copy_does(string tree, Wiring wire)
    {
        var template = Template(wire);
        Tick();
        var live = scene.Instantiate(template);
        var link = live.GetComponent<Linked>();
        link.count = 7;
        link.enabled = false;
        live.Find("Child").SetActive(false);
        live.Find("Child/Grandchild").node.LocalScale = new Vector3(2f, 2f, 2f);

        var fresh = scene.Instantiate(live);
        scene.Reserve(template, 1);
        var held = scene.Instantiate(live);

        Assert.Equal(0, scene.HeldCount(template));
        Assert.Equal(Describe(fresh, live), Describe(held, live, earlier: fresh));
        Assert.Equal(7, held.GetComponent<Linked>().count);
        Assert.False(held.Find("Child").ActiveSelf, tree);
    }

    [Fact]
    public void A_copy_call_takes_a_held_copy_and_copies_afresh_only_once_none_is_left()
    {
        var template = Template((r, c, g, o, m) => r.peer = c);
        scene.Reserve(template, 2);
        Tick();
        var held = new[] { scene.Instantiate(template), scene.Instantiate(template) };
        Assert.Equal((0, 0), (scene.HeldCount(template), scene.CopiesMade));

        var fresh = scene.Instantiate(template);

        Assert.Equal(1, scene.CopiesMade);
        Assert.Equal(Describe(held[0], template), Describe(fresh, template));
    }

    /// <summary>A held copy runs nothing until it is taken: its creation hook runs in the copy call, as a new copy's does.</summary>
    [Fact]
    public void A_held_copy_is_made_without_running_and_joins_the_scene_in_the_copy_call()
    {
        var template = scene.CreateTemplateObject("Recorded");
        Record(template, "held");
        scene.RegisterTemplate(template);
        Tick();
        int roots = scene.Roots.Count;
        scene.Reserve(template, 3);
        journal.Clear();
        Tick();

        Assert.Empty(Lines("Create", "Activate", "Start", "Update"));
        Assert.Equal(roots, scene.Roots.Count);

        var copy = scene.Instantiate(template);
        Assert.Equal(new[] { "Create held" }, Lines("Create"));
        Tick();
        Assert.Equal(new[] { "Start held" }, Lines("Start"));
        Assert.True(copy.ActiveInHierarchy);
    }

    /// <summary>The runtime's own warm-up can allocate once in a while: a copy call that allocates shows in every window.</summary>
    [Fact]
    public void Taking_held_copies_of_a_tree_with_a_body_colliders_a_renderer_and_an_emitter_allocates_nothing()
    {
        var template = scene.CreateTemplateObject("Shot");
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>().sharedMaterials = [paint];
        template.AddComponent<Rigidbody>().isKinematic = true;
        template.AddComponent<BoxCollider>().isTrigger = true;
        template.AddComponent<ParticleEmitter>().maxParticles = 32;
        var own = template.AddComponent<Linked>();
        var tip = scene.CreateTemplateObject("Tip", template);
        tip.AddComponent<SphereCollider>();
        tip.AddComponent<Linked>().peers = [own];
        scene.RegisterTemplate(template);
        const int Windows = 5, PerWindow = 10;
        scene.Reserve(template, Windows * PerWindow + 1);
        Tick();
        scene.Instantiate(template).SetActive(false);
        Tick();

        long allocated = -1;
        for (int window = 0; window < Windows && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Ten units apart, so the copies never touch one another.
            for (int i = 0; i < PerWindow; i++)
                scene.Instantiate(template, new Vector3(10f * (window * PerWindow + i), 0f, 0f), Quaternion.Identity).GetComponent<ParticleEmitter>().Play();
            Tick();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0L, allocated);
        Assert.Equal(0, scene.CopiesMade);
    }

    /// <summary>
    /// The tree as text: names, active flags and placement, and each link's values, where every
    /// reference is said as a path inside <paramref name="copy"/>, a name outside it, or "earlier"
    /// when it points into the copy made before; records by the order they first appear, so a
    /// shared record reads the same number twice.
    /// </summary>
    string Describe(SceneObject copy, SceneObject original, SceneObject earlier = null)
    {
        var records = new List<Payload>();
        var lines = new List<string>();
        Walk(copy, "");
        return string.Join("\n", lines);

        void Walk(SceneObject o, string path)
        {
            string here = path.Length == 0 ? "." : path;
            lines.Add($"{here} active={o.ActiveSelf} at={o.node.LocalPosition} scale={o.node.LocalScale}");
            var link = o.GetComponent<Linked>();
            if (link != null)
            {
                string record = "none";
                if (link.payload != null)
                {
                    int id = records.IndexOf(link.payload);
                    if (id < 0) { records.Add(link.payload); id = records.Count - 1; }
                    record = $"#{id} speed={link.payload.speed} target={Where(link.payload.target)}";
                }
                lines.Add($"  target={Where(link.target)} node={Where(link.targetNode?.sceneObject)} peer={Where(link.peer?.sceneObject)}"
                    + $" peers=[{string.Join(",", link.peers.Select(p => Where(p?.sceneObject)))}] material={link.material?.name ?? "none"}"
                    + $" record={record} count={link.count} tuned={link.Tuned} enabled={link.enabled}");
            }
            foreach (var child in o.node.Children) Walk(child.sceneObject, path.Length == 0 ? child.sceneObject.name : path + "/" + child.sceneObject.name);
        }

        string Where(SceneObject o)
        {
            if (o == null) return "null";
            if (Inside(copy, o)) return "in:" + PathFrom(copy, o);
            if (earlier != null && Inside(earlier, o)) return "earlier";
            if (copy != original && Inside(original, o)) return "original";
            return "out:" + o.name;
        }
    }

    static bool Inside(SceneObject root, SceneObject o)
    {
        for (var x = o; x != null; x = x.parent) if (x == root) return true;
        return false;
    }

    static string PathFrom(SceneObject root, SceneObject o)
    {
        var names = new List<string>();
        for (var x = o; x != root; x = x.parent) names.Insert(0, x.name);
        return names.Count == 0 ? "." : string.Join("/", names);
    }
}
