using System.Globalization;
using Fletch.Engine.Animation;
using Fletch.Engine.UI;
using YamlDotNet.RepresentationModel;
using static Fletch.Engine.Level.Yaml;

namespace Fletch.Engine.Level;

internal sealed partial class LevelReader
{
    // The `call` node of each clip event read, for the line of an event no component answers.
    readonly Dictionary<ClipEvent, YamlNode> eventCalls = new(ReferenceEqualityComparer.Instance);

    // Clip events already checked against an object: an object with two states playing one clip gets one error.
    readonly HashSet<(SceneObject, ClipEvent)> checkedEvents = new();

    /// <summary>
    /// Pass 3 for buttons and animators: every named operation is found where it will run, so a
    /// misspelt name is a load error, not a click or an event that does nothing. A button's call
    /// is looked for on its target; a clip event's on the components of the object whose
    /// animator plays the clip (each use of a shared clip is its own check). The lookups are the
    /// ones the button and the animator keep for the run.
    /// </summary>
    void CheckOperations(PendingComponent p)
    {
        if (p.component is UIButton button) CheckButton(p, button);
        else if (p.component is Animator animator) CheckAnimator(p, animator);
    }

    void CheckButton(PendingComponent p, UIButton button)
    {
        if (p.failed.Contains("target") || p.failed.Contains("call") || string.IsNullOrEmpty(button.call)) return;
        var site = new Site(p.objectPath, p.typeName, "");
        var callNode = Get(p.map, "call");
        if (button.target == null)
        {
            Error(Get(p.map, "target") ?? callNode, site.Field("target"), $"the button calls '{button.call}' but has no target (a path to the component with that operation)");
            return;
        }
        if (button.Bind()) return;
        var type = button.target.GetType();
        var on = $"{type.Name} on '{DisplayPath(button.target.sceneObject)}'";
        Error(callNode ?? p.map, site.Field("call"), Operation.TakesArguments(type, button.call)
            ? $"{on} has '{button.call}' only with arguments; a button calls an operation without any"
            : $"{on} has no operation '{button.call}'" + DidYouMean(button.call, Operation.NamesOn(type, returningNothing: false)));
    }

    void CheckAnimator(PendingComponent p, Animator animator)
    {
        // A component of this object that failed to load may be the one with the operation; its error stands alone.
        if (p.failed.Contains("controller") || animator.controller == null || brokenComponents.Contains(p.holder)) return;
        var site = new Site(p.objectPath, p.typeName, "controller");
        foreach (var state in animator.controller.states)
        {
            var clip = state.clip;
            if (clip == null) continue;
            foreach (var e in clip.events)
            {
                if (!checkedEvents.Add((p.holder, e)) || animator.Receivers(e.function).Length > 0) continue;
                var line = eventCalls.TryGetValue(e, out var node) ? Line(node) : p.line;
                Error(line, site, string.Create(CultureInfo.InvariantCulture, $"clip '{clip.name}' calls '{e.function}' at {e.time} s, but ") + WhyNoReceiver(p.holder, e.function));
            }
        }
    }

    /// <summary>Why no component of the object answers a clip event: the name is missing, takes arguments, or returns a value.</summary>
    static string WhyNoReceiver(SceneObject o, string function)
    {
        foreach (var c in o.Components)
        {
            var type = c.GetType();
            if (Operation.Find(type, function) != null) return $"{type.Name}.{function} returns a value; a clip event calls operations that return nothing";
            if (Operation.TakesArguments(type, function)) return $"{type.Name}.{function} takes arguments; a clip event calls operations without any";
        }
        return "no component of this object has that operation"
            + DidYouMean(function, o.Components.SelectMany(c => Operation.NamesOn(c.GetType(), returningNothing: true)));
    }
}
