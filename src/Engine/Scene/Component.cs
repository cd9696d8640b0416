using Fletch.Engine.Core;
using Fletch.Engine.Tasks;
using Fletch.Engine.Physics;

namespace Fletch.Engine;

/// <summary>
/// Base of every component. The hooks are empty; the scene calls only those a type overrides,
/// each through one wrapper that logs an exception with the object's path and goes on.
/// </summary>
public abstract class Component
{
    SceneObject owner;
    Node ownerNode; // the owner's node, kept here: the hottest reach of a component, one step shorter

    internal bool prepared;
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool live; // active in hierarchy and registered with the scene's passes

    HookTable hookTable;

    /// <summary>Which hooks its type overrides, looked up once per component rather than at every switch on or off.</summary>
    internal HookTable hooks => hookTable ??= HookTable.For(GetType());

    // Slot numbers in the registries it can join: the every-frame and late passes, and the one
    // registry of its own kind (renderers, cameras, bodies …), so leaving one takes a single step.
    internal int updateSlot, lateSlot, registrySlot;

    // The frame tasks it owns that have not ended, in the order they started.
    internal FrameTask firstTask, lastTask;

    bool isEnabled = true;

    /// <summary>A disabled component gets no every-frame or late hook; its tasks go on.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Engine components that keep the switch elsewhere too (a collider in the physics world's sweep) hear of it here.</summary>
    internal virtual void OnEnabledChanged() { }

    public SceneObject sceneObject => owner;
    public Node node => ownerNode;
    public Scene scene => owner.scene;

    public GameTime Time => owner.scene.time;
    public SceneRandom Random => owner.scene.random;
    public Log Log => owner.scene.log;

    public bool isActiveAndEnabled => live && enabled;

    internal void Bind(SceneObject o)
    {
        if (owner != null && owner != o) throw new InvalidOperationException("A component belongs to one scene object.");
        owner = o;
        ownerNode = o.node;
    }

    /// <summary>
    /// Once, before anything else: makes what the component will need while it plays from its
    /// level data — caches of texts, buffers, its renderer's own material — so that play costs no
    /// allocation. It runs when the scene begins for the level's objects (active or not), when a
    /// copy is held ready in reserve, and otherwise just before the creation hook. It changes
    /// nothing the game or the player sees and draws nothing from the scene's random numbers; what
    /// it makes are caches, never needed for the component to work.
    /// </summary>
    protected internal virtual void OnPrepare() { }

    /// <summary>Once, when the object is first active in the hierarchy (or in the copy call).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the object becomes active in the hierarchy, after creation.</summary>
    protected internal virtual void OnActivate() { }

    /// <summary>Once, before the first frame in which the component runs.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame while active and enabled.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Every frame after the every-frame hooks and tasks (camera rigs).</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>The first physics step in which a collider of this object touches a trigger or a body.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every later physics step in which the contact goes on.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>When the object stops being active in the hierarchy.</summary>
    protected internal virtual void OnDeactivate() { }

    /// <summary>Engine components join the scene's registries here (renderers, colliders …).</summary>
    internal virtual void Attach() { }

    internal virtual void Detach() { }

    /// <summary>
    /// Starts a frame task owned by this component: its first step runs inside this call. It
    /// follows the game clock unless <paramref name="clock"/> is <see cref="TaskClock.Unscaled"/>,
    /// for work that must run while the game is paused.
    /// </summary>
    public TaskHandle StartTask(IEnumerator<Wait> routine, TaskClock clock = TaskClock.Game) => owner.scene.tasks.Start(this, routine, clock);

    public void StopTask(TaskHandle handle) => handle.Stop();

    public void StopAllTasks() => owner.scene.tasks.StopAllOwnedBy(this);

    public T GetComponent<T>() where T : class => owner.GetComponent<T>();

    public bool CompareTag(string tag) => owner.tag == tag;

    public override string ToString() => $"{GetType().Name} on '{owner?.path}'";
}
