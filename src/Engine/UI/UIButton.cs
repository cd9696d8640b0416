using System.Reflection;

namespace Fletch.Engine.UI;

/// <summary>A button that calls a named operation without arguments on a target component when clicked.</summary>
public sealed class UIButton : Component
{
    public Component target;
    public string call = "";

    /// <summary>Clicks handled; for tests and summaries.</summary>
    public int clicks { get; private set; }

    public void Click()
    {
        clicks++;
        if (target == null || string.IsNullOrEmpty(call)) return;
        var m = target.GetType().GetMethod(call, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null) { Log.Error($"UIButton on '{sceneObject.path}': {target.GetType().Name} has no operation '{call}'"); return; }
        m.Invoke(target, null);
    }
}
