namespace Fletch.Engine.UI;

/// <summary>
/// A button that calls a named operation without arguments on a target component when clicked.
/// The operation is looked up once for the target and name it was found for (the level loader
/// does it in its checks) and looked up again only when either changes.
/// </summary>
public sealed class UIButton : Component
{
    public Component target;
    public string call = "";

    Component boundTarget;
    string boundCall;
    Action bound;

    /// <summary>Clicks handled; for tests and summaries.</summary>
    public int clicks { get; private set; }

    public void Click()
    {
        clicks++;
        if (target == null || string.IsNullOrEmpty(call)) return;
        if (!IsBound && !Bind())
            Log.Error($"UIButton on '{sceneObject.path}': {target.GetType().Name} has no operation '{call}'");
        bound?.Invoke();
    }

    bool IsBound => ReferenceEquals(target, boundTarget) && string.Equals(call, boundCall, StringComparison.Ordinal);

    /// <summary>Finds <see cref="call"/> on <see cref="target"/> and keeps it for the clicks; false when the target has no such operation.</summary>
    internal bool Bind()
    {
        boundTarget = target;
        boundCall = call;
        bound = null;
        var m = target == null ? null : Operation.Find(target.GetType(), call);
        if (m == null) return false;
        var on = target;
        // An operation that returns a value is still called; the value is dropped.
        bound = m.ReturnType == typeof(void) ? m.CreateDelegate<Action>(on) : () => m.Invoke(on, null);
        return true;
    }
}
