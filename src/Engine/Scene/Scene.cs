using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Particles;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tasks;
using Fletch.Engine.UI;
using Fletch.Engine.Assets;

namespace Fletch.Engine;

/// <summary>
/// One running level: its objects, templates and assets, and the services its components reach
/// through it (clock, random, log, input, screen, tasks, physics). <see cref="Tick"/> runs one
/// frame in a fixed order: clock (the real frame time clamped, then scaled), input, pending starts,
/// UI clicks, physics and trigger events, every-frame hooks, animators, particle emitters, frame
/// tasks, late hooks, drawing, end-of-frame tasks, deferred destroys. In a paused frame (time
/// scale 0) the order is the same, but physics, animators and emitters are left out; the hooks
/// still run, seeing a frame time of 0, so a pause menu can read its input; game-clock tasks
/// stand and only unscaled tasks resume.
/// </summary>
public sealed class Scene
{
    public readonly GameTime time = new();
    public readonly SceneRandom random;
    public readonly Log log;
    public readonly InputState input = new();
    public readonly ScreenInfo screen = new();
    public readonly FrameTaskScheduler tasks;
    public readonly PhysicsWorld physics;
    public readonly AssetLibrary assets = new();
    public readonly RenderSettings renderSettings = new();
    /// <summary>What happens in the run, raised once each: counted here and heard by the summary, the trace, sound and feedback.</summary>
    public readonly Events.SceneEvents events;

    /// <summary>Saves the screen to a named image file; the window host sets its own, headless scenes record the names.</summary>
    public IScreenCapture screenCapture { get; set; } = new HeadlessScreenCapture();

    readonly Registry<SceneObject> roots = new(static o => ref o.rootSlot);
    readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    readonly List<Component> pendingStart = new();
    readonly List<SceneObject> pendingDestroy = new();

    // The hooks as delegates made once, with the scene's type: a lambda written at its call is
    // made the first time that call runs, which for a rare hook can be in the middle of play.
    static readonly Action<Component> PrepareHook = static x => x.OnPrepare();
    static readonly Action<Component> CreateHook = static x => x.OnCreate();
    static readonly Action<Component> ActivateHook = static x => x.OnActivate();
    static readonly Action<Component> DeactivateHook = static x => x.OnDeactivate();
    static readonly Action<Component> StartHook = static x => x.OnStart();
    readonly Registry<Component> updates = new(static c => ref c.updateSlot);
    readonly Registry<Component> lates = new(static c => ref c.lateSlot);
    readonly Dictionary<Type, Component> singles = new();
    readonly List<ILiveComponents> watched = new();
    readonly ObjectCopier copier;
    // Copies made ahead of play, by the template they were copied from; a copy call takes one.
    readonly Dictionary<SceneObject, List<SceneObject>> held = new();
    readonly Dictionary<Type, object> shared = new();

    // Registries of engine components the host and the passes walk.
    public readonly Registry<Animator> animators = new(static c => ref c.registrySlot);
    public readonly Registry<ParticleEmitter> particleEmitters = new(static c => ref c.registrySlot);
    public readonly Registry<MeshRenderer> renderers = new(static c => ref c.registrySlot);
    public readonly Registry<WorldLabel> worldLabels = new(static c => ref c.registrySlot);
    public readonly Registry<Camera> cameras = new(static c => ref c.registrySlot);
    public readonly Registry<Canvas> canvases = new(static c => ref c.registrySlot);

    bool running;

    /// <summary>Set by a request to load the level again; the session that owns the scene acts on it after the frame.</summary>
    public bool reloadRequested { get; private set; }

    /// <summary>Name of the level file this scene was built from, for messages.</summary>
    public string source { get; set; } = "(built in code)";

    /// <summary>Game seconds played before this scene by the scenes it replaced ("Next"); 0 for the first.</summary>
    public float clockBefore { get; set; }

    public Scene(int seed = 1, Log log = null)
    {
        this.log = log ?? new Log(new ConsoleLogSink());
        random = new SceneRandom(seed);
        tasks = new FrameTaskScheduler(time, this.log);
        physics = new PhysicsWorld(this);
        events = new Events.SceneEvents(this);
        copier = new ObjectCopier(this);
    }

    /// <summary>The root objects in the order they became roots.</summary>
    public IReadOnlyList<SceneObject> Roots
    {
        get { roots.Compact(always: true); return roots; }
    }

    public bool isRunning => running;

    /// <summary>The active camera drawn to the screen: the first live one.</summary>
    public Camera mainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++) if (cameras[i] is { } c && c.enabled) return c;
            return null;
        }
    }

    /// <summary>
    /// The scene's one component of type <typeparamref name="T"/> (active or not), found through its
    /// objects and kept until that object is destroyed; null when the scene has none. Tooling reaches
    /// the game's managers this way, through the scene it was given.
    /// </summary>
    public T FindComponent<T>() where T : Component
    {
        if (singles.TryGetValue(typeof(T), out var known) && !known.sceneObject.destroyed) return (T)known;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i]?.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                singles[typeof(T)] = found;
                return found;
            }
        }
        singles.Remove(typeof(T));
        return null;
    }

    /// <summary>
    /// The scene's live components of type <typeparamref name="T"/>, kept up to date from the first
    /// call on (one list per type, shared by every caller), for tooling that reads them every frame.
    /// </summary>
    public LiveComponents<T> Live<T>() where T : class
    {
        for (int i = 0; i < watched.Count; i++)
            if (watched[i] is LiveComponents<T> known) return known;
        var list = new LiveComponents<T>();
        ILiveComponents joins = list;
        // The root list keeps blank slots for roots that left until it is compacted.
        for (int i = 0; i < roots.Count; i++) if (roots[i] is { } root) Fill(root);
        // The copies held ready may all go live in play: the list has room for them now.
        foreach (var (template, copies) in held) joins.MakeRoomFor(template, copies.Count);
        watched.Add(list);
        return list;

        void Fill(SceneObject o)
        {
            if (!o.activeInHierarchy) return;
            for (int i = 0; i < o.components.Count; i++)
                if (o.components[i].live) joins.Joined(o.components[i]);
            var children = o.node.Children;
            for (int i = 0; i < children.Count; i++) Fill(children[i].sceneObject);
        }
    }

    /// <summary>
    /// The scene's one object of type <typeparamref name="T"/>, made on first ask: for what the
    /// components of a scene share without any one of them owning it, such as tables of label
    /// texts made before play. It lives and goes with the scene.
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        if (shared.TryGetValue(typeof(T), out var known)) return (T)known;
        var made = new T();
        shared[typeof(T)] = made;
        return made;
    }

    // ---------- building ----------

    /// <summary>Creates an object under a parent (null: the scene root). In a running scene it becomes live at once.</summary>
    public SceneObject CreateObject(string name, SceneObject parent = null, bool active = true)
    {
        var o = new SceneObject(name, this, isTemplate: false) { activeSelf = active };
        if (parent == null) { AddRoot(o); RefreshActive(o); }
        else o.node.SetParent(parent.node, keepWorld: false);
        return o;
    }

    /// <summary>Creates a template root or a child inside a template; templates never run.</summary>
    public SceneObject CreateTemplateObject(string name, SceneObject parent = null)
    {
        var o = new SceneObject(name, this, isTemplate: true);
        if (parent != null) o.node.SetParent(parent.node, keepWorld: false);
        return o;
    }

    public void RegisterTemplate(SceneObject template)
    {
        if (!template.isTemplate) throw new ArgumentException("Only template objects can be registered as templates.");
        templates[template.name] = template;
    }

    public SceneObject GetTemplate(string name) => templates.TryGetValue(name, out var t) ? t : null;

    public IEnumerable<SceneObject> Templates => templates.Values;

    internal int RootIndexOf(SceneObject o)
    {
        roots.Compact(always: true);
        return roots.Contains(o) ? o.rootSlot : -1;
    }

    /// <summary>Finds an object by its path of names from the scene root.</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] is { } r && r.name == parts[0]) return parts.Length == 1 ? r : r.Find(parts[1]);
        return null;
    }

    /// <summary>Makes the loaded scene live: creation hooks in file order, depth first; starts run before the first frame.</summary>
    public void Begin()
    {
        if (running) return;
        running = true;
        var snapshot = Roots.ToArray();
        foreach (var r in snapshot) PrepareTree(r);
        foreach (var r in snapshot) RefreshActive(r);
    }

    void PrepareTree(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++) Prepare(list[i]);
        var children = o.node.Children;
        for (int i = 0; i < children.Count; i++) PrepareTree(children[i].sceneObject);
    }

    void Prepare(Component c)
    {
        if (c.prepared) return;
        c.prepared = true;
        if (c.hooks.prepare) Call(c, PrepareHook);
    }

    // ---------- copying and destroying ----------

    /// <summary>
    /// Copies a template or a live object under <paramref name="parent"/> (null: the scene root).
    /// The copy's creation hooks run inside this call when it is active.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Node parent = null) =>
        Instantiate(original, parent, null, null);

    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Node parent = null) =>
        Instantiate(original, parent, position, rotation);

    SceneObject Instantiate(SceneObject original, Node parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = TakeHeld(original);
        if (copy == null)
        {
            copy = copier.Copy(original);
            CopiesMade++;
        }
        // Held inactive while it is placed, so its creation hooks see where it stands.
        bool active = copy.activeSelf;
        copy.activeSelf = false;
        if (parent != null) copy.node.SetParent(parent, keepWorld: false);
        else AddRoot(copy);
        if (rotation.HasValue) copy.node.Rotation = rotation.Value;
        if (position.HasValue) copy.node.Position = position.Value;
        copy.activeSelf = active;
        RefreshActive(copy);
        return copy;
    }

    /// <summary>
    /// Holds <paramref name="count"/> more copies of <paramref name="template"/> ready, made now, so
    /// that as many later copies of it — or of a live object copied from it — cost no allocation:
    /// <see cref="Instantiate"/> takes a held one and gives it the original's values, exactly as
    /// copying would. A held copy belongs to no tree and runs nothing until it is taken; its
    /// components are prepared (<see cref="Component.OnPrepare"/>), and the scene's lists make room
    /// for it to go live. Holding copies draws nothing from the random numbers and leaves the
    /// scene's objects and their order as they are.
    /// </summary>
    public void Reserve(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.isTemplate) throw new ArgumentException("Only templates can be held in reserve.", nameof(template));
        if (count <= 0) return;
        if (!held.TryGetValue(template, out var list)) held[template] = list = new List<SceneObject>(count);
        list.EnsureCapacity(list.Count + count);
        for (int i = 0; i < count; i++)
        {
            var copy = copier.Copy(template);
            if (i == 0)
            {
                // Once through the path a copy call takes, so that path has nothing left to set up.
                copier.CopyInto(template, copy);
                copier.Ready(copy);
            }
            PrepareTree(copy);
            list.Add(copy);
        }
        MakeRoomFor(template, count);
    }

    /// <summary>Copy calls that found no held copy and copied afresh; for tests and benches (0 while the reserve lasts).</summary>
    public int CopiesMade { get; private set; }

    /// <summary>Copies of <paramref name="template"/> held ready now.</summary>
    public int HeldCount(SceneObject template) => template != null && held.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>A held copy of the original's template filled with the original's values; null when none is held or the shapes differ.</summary>
    SceneObject TakeHeld(SceneObject original)
    {
        var key = original.isTemplate ? original : original.template;
        if (key == null || !held.TryGetValue(key, out var list) || list.Count == 0) return null;
        var copy = list[^1];
        if (!copier.CopyInto(original, copy)) return null;
        list.RemoveAt(list.Count - 1);
        return copy;
    }

    // Copies held in reserve and their parts, for the room the scene's lists keep.
    int heldTrees, heldComponents, heldUpdates, heldLates, heldRenderers, heldLabels, heldEmitters, heldAnimators, heldColliders, heldBodies;

    /// <summary>
    /// Room in every list a copy joins when it goes live, for all copies held so far at once, and
    /// for as many blanks again (a copy switched off and on in one frame leaves one until the
    /// frame's end), so no list grows while they play.
    /// </summary>
    void MakeRoomFor(SceneObject template, int count)
    {
        heldTrees += count;
        CountParts(template, count);
        roots.EnsureRoom(heldTrees);
        pendingStart.EnsureCapacity(pendingStart.Count + heldComponents);
        pendingDestroy.EnsureCapacity(pendingDestroy.Count + heldTrees);
        updates.EnsureRoom(2 * heldUpdates);
        lates.EnsureRoom(2 * heldLates);
        renderers.EnsureRoom(2 * heldRenderers);
        worldLabels.EnsureRoom(2 * heldLabels);
        particleEmitters.EnsureRoom(2 * heldEmitters);
        animators.EnsureRoom(2 * heldAnimators);
        physics.EnsureRoom(2 * heldColliders, 2 * heldBodies);
        for (int i = 0; i < watched.Count; i++) watched[i].MakeRoomFor(template, count);
    }

    void CountParts(SceneObject o, int count)
    {
        foreach (var c in o.components)
        {
            heldComponents += count;
            var hooks = c.hooks;
            if (hooks.update) heldUpdates += count;
            if (hooks.lateUpdate) heldLates += count;
            switch (c)
            {
                case MeshRenderer: heldRenderers += count; break;
                case WorldLabel: heldLabels += count; break;
                case ParticleEmitter: heldEmitters += count; break;
                case Animator: heldAnimators += count; break;
                case Collider: heldColliders += count; break;
                case Rigidbody: heldBodies += count; break;
            }
        }
        foreach (var child in o.node.Children) CountParts(child.sceneObject, count);
    }

    /// <summary>Destroys an object at the end of the frame; until then it stays as it is.</summary>
    public void Destroy(SceneObject o)
    {
        if (o == null || o.destroyed || o.destroyQueued) return;
        o.destroyQueued = true;
        pendingDestroy.Add(o);
    }

    void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        o.activeSelf = false;
        RefreshActive(o);
        MarkDestroyed(o);
        if (o.parent != null) o.node.SetParent(null, keepWorld: false);
        RemoveRoot(o);

        static void MarkDestroyed(SceneObject x)
        {
            x.destroyed = true;
            foreach (var c in x.node.Children) MarkDestroyed(c.sceneObject);
        }
    }

    public void RequestReload() => reloadRequested = true;

    /// <summary>Drops a pending reload request, when the level could not be loaded again.</summary>
    public void CancelReload() => reloadRequested = false;

    // ---------- activation ----------

    internal void Reparented(SceneObject o)
    {
        if (o.isTemplate) return;
        if (o.parent == null) { if (!o.destroyed && !o.isRoot) AddRoot(o); }
        else RemoveRoot(o);
        RefreshActive(o);
    }

    void AddRoot(SceneObject o)
    {
        roots.Add(o);
        o.isRoot = true;
    }

    void RemoveRoot(SceneObject o)
    {
        if (!o.isRoot) return;
        roots.Remove(o);
        o.isRoot = false;
    }

    internal void RefreshActive(SceneObject o)
    {
        if (o.isTemplate || o.destroyed) return;
        bool parentActive = o.parent == null ? o.isRoot : o.parent.activeInHierarchy;
        Propagate(o, parentActive);
    }

    void Propagate(SceneObject o, bool parentActive)
    {
        bool now = running && parentActive && o.activeSelf && !o.destroyed;
        if (now == o.activeInHierarchy)
        {
            // Nothing changes here, so nothing below changes either.
            return;
        }
        if (now) ActivateOne(o); else DeactivateOne(o);
        // A hook may have switched the object again; the children follow where it ended up.
        var children = o.node.Children;
        for (int i = 0; i < children.Count; i++)
            Propagate(children[i].sceneObject, o.activeInHierarchy);
    }

    void ActivateOne(SceneObject o)
    {
        o.activeInHierarchy = true;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!o.activeInHierarchy) return; // a hook switched it off again
            MakeLive(c);
        }
    }

    void MakeLive(Component c)
    {
        var hooks = c.hooks;
        if (!c.prepared) Prepare(c);
        if (!c.created)
        {
            c.created = true;
            if (hooks.create) Call(c, CreateHook);
        }
        if (!c.sceneObject.activeInHierarchy || c.live) return;
        c.live = true;
        c.Attach();
        for (int i = 0; i < watched.Count; i++) watched[i].Joined(c);
        if (hooks.activate) Call(c, ActivateHook);
        if (!c.started)
        {
            if (!c.startQueued) { c.startQueued = true; pendingStart.Add(c); }
        }
        else Register(c, hooks);
    }

    void Register(Component c, HookTable hooks)
    {
        if (hooks.update) updates.Add(c);
        if (hooks.lateUpdate) lates.Add(c);
    }

    void DeactivateOne(SceneObject o)
    {
        o.activeInHierarchy = false;
        foreach (var c in o.components)
        {
            if (!c.live) continue;
            c.live = false;
            for (int i = 0; i < watched.Count; i++) watched[i].Left(c);
            var hooks = c.hooks;
            if (hooks.deactivate) Call(c, DeactivateHook);
            tasks.StopAllOwnedBy(c);
            c.Detach();
            if (c.started)
            {
                if (hooks.update) updates.Remove(c);
                if (hooks.lateUpdate) lates.Remove(c);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.sceneObject.isTemplate || !c.sceneObject.activeInHierarchy) return;
        MakeLive(c);
    }

    // ---------- the frame ----------

    /// <summary>
    /// Draws the scene as it stands, without ticking it: the canvases are laid out for the current
    /// screen size (a window resized while the game is paused) and the drawer is called. Nothing
    /// moves, no hook runs and the clock stands.
    /// </summary>
    public void Draw(IFrameDrawer drawer)
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i]?.Layout();
        drawer?.Draw(this);
    }

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> real seconds: clamped to the clock's maximum, then
    /// scaled by the time scale for everything that follows the game's time.
    /// </summary>
    public void Tick(float dt, IFrameDrawer drawer = null)
    {
        if (!running) Begin();
        time.Advance(dt);
        bool paused = time.paused;
        // Input eases on real time: the keys' axis and clicks work the same while paused.
        input.BeginFrame(time.unscaledDeltaTime, screen.canvasScale);

        RunPendingStarts();

        if (input.click is { } click) DispatchClick(click);

        // Paused, nothing moves: no step, so no trigger events either; contacts go on after the pause.
        if (!paused) physics.Step(time.deltaTime);

        RunPass(updates, late: false);

        if (!paused) AdvanceAnimation();

        tasks.RunFramePass();

        RunPass(lates, late: true);

        for (int i = 0; i < canvases.Count; i++) canvases[i]?.Layout();

        drawer?.Draw(this);

        tasks.RunEndOfFramePass();

        if (pendingDestroy.Count > 0)
        {
            for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
            for (int i = 0; i < pendingDestroy.Count; i++) pendingDestroy[i].destroyQueued = false;
            pendingDestroy.Clear();
        }
        CompactRegistries();
        input.EndFrame();
    }

    void AdvanceAnimation()
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null || !a.enabled) continue;
            try { a.Advance(time.deltaTime); }
            catch (Exception ex) { ReportFailure(a, ex); }
        }

        for (int i = 0; i < particleEmitters.Count; i++)
        {
            var e = particleEmitters[i];
            if (e == null || !e.enabled) continue;
            try { e.Advance(time.deltaTime); }
            catch (Exception ex) { ReportFailure(e, ex); }
        }
    }

    void DispatchClick(System.Numerics.Vector2 point)
    {
        UIButton hit = null;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] is { } c && c.HitButton(point) is { } b) hit = b;
        if (hit == null) return;
        try { hit.Click(); }
        catch (Exception ex) { ReportFailure(hit, ex); }
    }

    void RunPendingStarts()
    {
        // Starts may copy or activate further objects; those start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (!c.live) continue; // stays pending until it is live again
            c.startQueued = false;
            c.started = true;
            var hooks = c.hooks;
            // It joins the passes before its start hook runs, so a hook that switches the
            // object off (and on again) unregisters (and registers) it like any other time.
            Register(c, hooks);
            if (hooks.start) Call(c, StartHook);
            pendingStart[i] = null;
        }
        int w = 0;
        for (int r = 0; r < pendingStart.Count; r++)
            if (pendingStart[r] is { startQueued: true } waiting) pendingStart[w++] = waiting;
        pendingStart.RemoveRange(w, pendingStart.Count - w);
    }

    /// <summary>
    /// The every-frame (or late) hook of each live, enabled component in the pass, called straight
    /// rather than through a delegate; one that throws is logged like any hook and the pass goes
    /// on with the next.
    /// </summary>
    void RunPass(Registry<Component> list, bool late)
    {
        int count = list.Count;
        int i = 0;
        while (i < count)
        {
            Component c = null;
            try
            {
                for (; i < count; i++)
                {
                    c = list[i];
                    if (c == null || !c.live || !c.enabled) continue;
                    if (late) c.OnLateUpdate();
                    else c.OnUpdate();
                }
            }
            catch (Exception ex)
            {
                ReportFailure(c, ex);
                i++;
            }
        }
    }

    void CompactRegistries()
    {
        updates.Compact(); lates.Compact(); animators.Compact(); particleEmitters.Compact(); renderers.Compact();
        worldLabels.Compact(); cameras.Compact(); canvases.Compact(); roots.Compact();
        physics.Compact();
    }

    /// <summary>Calls a hook; an exception is logged with the object's path and the frame goes on.</summary>
    internal void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception ex) { ReportFailure(c, ex); }
    }

    internal void ReportFailure(Component c, Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        log.Error($"{c.GetType().Name} on '{c.sceneObject.path}' failed: {inner.GetType().Name}: {inner.Message}");
    }

    /// <summary>Visits every live object depth first in scene order.</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        foreach (var r in Roots.ToArray()) Visit(r);
        void Visit(SceneObject o)
        {
            visit(o);
            foreach (var ch in o.node.Children) Visit(ch.sceneObject);
        }
    }
}
