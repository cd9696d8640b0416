using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Animation;

/// <summary>
/// Plays a controller's clips on the object's nodes. Each frame, after the every-frame hooks, it
/// picks the state whose bool condition holds, advances the clip by frame time × the state's
/// speed (× its float parameter), samples the tracks and raises the clip's events that the
/// playhead passed: each calls the named operation on every component of this object that has it.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController controller;

    // Parameter values sit in lists, their names lead to their places: the frame's state pick
    // reads them by place, found once per controller, rather than by name every frame.
    readonly Dictionary<string, int> boolSlots = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> floatSlots = new(StringComparer.Ordinal);
    readonly List<bool> boolValues = new();
    readonly List<float> floatValues = new();
    // For each of the controller's states, the place of its condition and of its speed factor (−1: none).
    int[] whenSlots = Array.Empty<int>(), speedSlots = Array.Empty<int>();
    // What those places were found for: the controller, its states and their parameter names.
    AnimatorController slotsOf;
    AnimatorState[] slotStates = Array.Empty<AnimatorState>();
    string[] whenNames = Array.Empty<string>(), speedNames = Array.Empty<string>();
    readonly Dictionary<string, Action[]> receivers = new(StringComparer.Ordinal);
    // The tracks of each clip bound to their nodes, found once; their rest poses are taken at each bind.
    readonly Dictionary<AnimationClip, Binding[]> bound = new();

    AnimatorState state;
    float clipTime;
    Binding[] bindings = Array.Empty<Binding>();
    AnimationClip boundClip;
    bool justEntered;

    struct Binding
    {
        public Node node;
        public ClipProperty property;
        public AnimationCurve curve;
        public Vector3 restPosition, restEuler, restScale;
    }

    /// <summary>The state playing now, or null.</summary>
    public AnimatorState currentState => state;

    /// <summary>Seconds into the current clip.</summary>
    public float time => clipTime;

    /// <summary>How many clip events this animator has raised; for summaries and tests.</summary>
    public int eventsRaised { get; private set; }

    /// <summary>
    /// While a clip event's operation runs: the seconds of game time from the moment the playhead
    /// passed the event to the end of this frame's advance. A long frame raises its events all at
    /// its end; an operation that starts a motion can make up this much of it.
    /// </summary>
    public float eventLateBy { get; private set; }

    protected internal override void OnCreate()
    {
        if (controller == null) return;
        foreach (var kv in controller.bools) if (!boolSlots.ContainsKey(kv.Key)) SetBool(kv.Key, kv.Value);
        foreach (var kv in controller.floats) if (!floatSlots.ContainsKey(kv.Key)) SetFloat(kv.Key, kv.Value);
    }

    /// <summary>Binds every clip of its controller ahead of play, so that changing state finds no node and makes no list.</summary>
    protected internal override void OnPrepare()
    {
        if (controller == null) return;
        foreach (var s in controller.states) if (s.clip != null) BindingsOf(s.clip);
    }

    internal override void Attach() => scene.animators.Add(this);
    internal override void Detach() => scene.animators.Remove(this);

    public void SetBool(string name, bool value) => boolValues[BoolSlot(name)] = value;
    public bool GetBool(string name) => boolSlots.TryGetValue(name, out var i) && boolValues[i];
    public void SetFloat(string name, float value) => floatValues[FloatSlot(name)] = value;
    public float GetFloat(string name) => floatSlots.TryGetValue(name, out var i) ? floatValues[i] : 0f;

    // A name not set yet gets a place holding what reading it gives: false, 0.
    int BoolSlot(string name)
    {
        if (boolSlots.TryGetValue(name, out var i)) return i;
        boolSlots[name] = i = boolValues.Count;
        boolValues.Add(false);
        return i;
    }

    int FloatSlot(string name)
    {
        if (floatSlots.TryGetValue(name, out var i)) return i;
        floatSlots[name] = i = floatValues.Count;
        floatValues.Add(0f);
        return i;
    }

    /// <summary>
    /// Finds the places of the states' parameters: once per controller, and again whenever its
    /// states or the names they read are not the ones found for (a controller edited in play).
    /// </summary>
    void FindSlots()
    {
        var states = controller.states;
        if (SlotsCurrent(states)) return;
        int n = states.Count;
        slotsOf = controller;
        whenSlots = new int[n];
        speedSlots = new int[n];
        slotStates = new AnimatorState[n];
        whenNames = new string[n];
        speedNames = new string[n];
        for (int k = 0; k < n; k++)
        {
            var st = states[k];
            slotStates[k] = st;
            whenNames[k] = st.whenParameter;
            speedNames[k] = st.speedParameter;
            whenSlots[k] = string.IsNullOrEmpty(st.whenParameter) ? -1 : BoolSlot(st.whenParameter);
            speedSlots[k] = string.IsNullOrEmpty(st.speedParameter) ? -1 : FloatSlot(st.speedParameter);
        }
    }

    bool SlotsCurrent(List<AnimatorState> states)
    {
        if (slotsOf != controller || slotStates.Length != states.Count) return false;
        for (int k = 0; k < slotStates.Length; k++)
        {
            var st = states[k];
            if (!ReferenceEquals(st, slotStates[k]) || !ReferenceEquals(st.whenParameter, whenNames[k]) || !ReferenceEquals(st.speedParameter, speedNames[k]))
                return false;
        }
        return true;
    }

    internal void Advance(float dt)
    {
        if (controller == null) return;
        FindSlots();
        var next = PickState(out int picked);
        if (next != state)
        {
            RestorePose();
            state = next;
            clipTime = 0f;
            justEntered = true;
            Bind(state?.clip);
        }
        if (state?.clip == null) return;

        var clip = state.clip;
        bool entered = justEntered;
        justEntered = false;
        float speed = state.speed * (picked < 0 || speedSlots[picked] < 0 ? 1f : floatValues[speedSlots[picked]]);
        float length = MathF.Max(clip.length, 1e-4f);
        float a = clipTime;
        float b = a + dt * MathF.Max(0f, speed);

        if (clip.loop)
        {
            // Walk the cycles the playhead passes this frame, so a fast clip still raises every event.
            int cycles = Math.Min((int)MathF.Floor(b / length), 1000);
            for (int k = 0; k <= cycles; k++)
            {
                float lo = k == 0 ? a : 0f;
                float hi = k == cycles ? b - cycles * length : length;
                RaiseWindow(clip, lo, hi, includeStart: k > 0 || (entered && a == 0f), b - k * length, speed);
                if (!isActiveAndEnabled || state == null) return;
            }
            clipTime = b - cycles * length;
            if (clipTime >= length) clipTime = 0f;
        }
        else
        {
            float end = MathF.Min(b, length);
            RaiseWindow(clip, a, end, includeStart: entered && a == 0f, b, speed);
            if (!isActiveAndEnabled) return;
            clipTime = end;
        }
        Sample(clipTime);
    }

    /// <summary>The first state whose condition holds, else the first without one; <paramref name="index"/> is its place in the controller (−1: none).</summary>
    AnimatorState PickState(out int index)
    {
        var states = controller.states;
        index = -1;
        for (int k = 0; k < states.Count; k++)
        {
            var s = states[k];
            int slot = whenSlots[k];
            if (slot < 0) { if (index < 0) index = k; continue; }
            if (boolValues[slot] == s.whenValue) { index = k; return s; }
        }
        return index < 0 ? null : states[index];
    }

    /// <summary>
    /// Raises the events in (lo, hi] of one cycle, and those at 0 when a cycle begins.
    /// <paramref name="playhead"/> is where the frame's advance ends, in this cycle's clip time
    /// (past its end when later cycles follow), so each event knows how long ago it was passed.
    /// </summary>
    void RaiseWindow(AnimationClip clip, float lo, float hi, bool includeStart, float playhead, float speed)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool hit = e.time <= 0f ? includeStart : e.time > lo && e.time <= hi;
            if (!hit) continue;
            eventLateBy = speed > 0f ? MathF.Max(0f, (playhead - MathF.Max(e.time, 0f)) / speed) : 0f;
            Raise(e.function);
            eventLateBy = 0f;
            if (!isActiveAndEnabled) return;
        }
    }

    void Raise(string function)
    {
        if (!receivers.TryGetValue(function, out var calls))
        {
            calls = Receivers(function);
            if (calls.Length == 0) Log.Error($"Animator on '{sceneObject.path}': no component has the operation '{function}' for a clip event");
        }
        eventsRaised++;
        foreach (var call in calls)
        {
            try { call(); }
            catch (Exception ex) { scene.ReportFailure(this, ex); }
        }
    }

    /// <summary>
    /// What an event calling <paramref name="function"/> calls: that operation, where it returns
    /// nothing, on every component of this object that has it. Found once and kept; the level
    /// loader asks for each of the controller's events in its checks.
    /// </summary>
    internal Action[] Receivers(string function)
    {
        if (receivers.TryGetValue(function, out var calls)) return calls;
        var list = new List<Action>();
        foreach (var c in sceneObject.Components)
        {
            var m = Operation.Find(c.GetType(), function);
            if (m != null && m.ReturnType == typeof(void)) list.Add(m.CreateDelegate<Action>(c));
        }
        calls = list.ToArray();
        receivers[function] = calls;
        return calls;
    }

    void Bind(AnimationClip clip)
    {
        boundClip = clip;
        if (clip == null) { bindings = Array.Empty<Binding>(); return; }
        bindings = BindingsOf(clip);
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            var n = b.node;
            b.restPosition = n.LocalPosition;
            b.restEuler = ToSigned(n.LocalEulerAngles);
            b.restScale = n.LocalScale;
        }
    }

    /// <summary>The clip's tracks whose paths lead to a node below this object, in track order.</summary>
    Binding[] BindingsOf(AnimationClip clip)
    {
        if (bound.TryGetValue(clip, out var known)) return known;
        var list = new List<Binding>();
        foreach (var track in clip.tracks)
        {
            var target = string.IsNullOrEmpty(track.path) ? sceneObject : sceneObject.Find(track.path);
            if (target == null) continue;
            list.Add(new Binding { node = target.node, property = track.property, curve = track.curve });
        }
        var made = list.ToArray();
        bound[clip] = made;
        return made;
    }

    void RestorePose()
    {
        foreach (var b in bindings)
        {
            b.node.LocalPosition = b.restPosition;
            b.node.LocalEulerAngles = b.restEuler;
            b.node.LocalScale = b.restScale;
        }
    }

    void Sample(float t)
    {
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            float v = b.curve.Evaluate(t);
            var n = b.node;
            switch (b.property)
            {
                case ClipProperty.PositionX: n.LocalPosition = n.LocalPosition with { X = b.restPosition.X + v }; break;
                case ClipProperty.PositionY: n.LocalPosition = n.LocalPosition with { Y = b.restPosition.Y + v }; break;
                case ClipProperty.PositionZ: n.LocalPosition = n.LocalPosition with { Z = b.restPosition.Z + v }; break;
                case ClipProperty.RotationX: n.LocalRotation = MathUtil.Euler(b.restEuler with { X = b.restEuler.X + v }); break;
                case ClipProperty.RotationY: n.LocalRotation = MathUtil.Euler(b.restEuler with { Y = b.restEuler.Y + v }); break;
                case ClipProperty.RotationZ: n.LocalRotation = MathUtil.Euler(b.restEuler with { Z = b.restEuler.Z + v }); break;
                case ClipProperty.ScaleX: n.LocalScale = n.LocalScale with { X = b.restScale.X * v }; break;
                case ClipProperty.ScaleY: n.LocalScale = n.LocalScale with { Y = b.restScale.Y * v }; break;
                case ClipProperty.ScaleZ: n.LocalScale = n.LocalScale with { Z = b.restScale.Z * v }; break;
            }
        }
    }

    static Vector3 ToSigned(Vector3 e) => new(Signed(e.X), Signed(e.Y), Signed(e.Z));
    static float Signed(float a) => a > 180f ? a - 360f : a;
}
