using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Fixtures;

/// <summary>
/// A component that notes every hook it receives as "Hook Name" (the label, or the object's
/// name; trigger hooks add the other object's name) and can run a test's action in some of them. Its fields are delegates, which copies
/// share, so the copies of a recorded template write to the same journal.
/// </summary>
public sealed class Recorder : Component
{
    public Action<string> write;
    public string label;
    public Action<Recorder> onCreate, onStart, onUpdate, onLateUpdate, onPing;

    public string Label => string.IsNullOrEmpty(label) ? sceneObject.name : label;

    public void Note(string hook) => write?.Invoke(hook + " " + Label);

    protected override void OnCreate() { Note("Create"); onCreate?.Invoke(this); }
    protected override void OnActivate() => Note("Activate");
    protected override void OnStart() { Note("Start"); onStart?.Invoke(this); }
    protected override void OnUpdate() { Note("Update"); onUpdate?.Invoke(this); }
    protected override void OnLateUpdate() { Note("Late"); onLateUpdate?.Invoke(this); }
    protected override void OnDeactivate() => Note("Deactivate");
    protected override void OnTriggerEnter(Collider other) => write?.Invoke($"Enter {Label} {other.sceneObject.name}");
    protected override void OnTriggerStay(Collider other) => write?.Invoke($"Stay {Label} {other.sceneObject.name}");

    /// <summary>Operations for clip events and buttons to call by name.</summary>
    public void Ping() { Note("Ping"); onPing?.Invoke(this); }
    public void Pong() => Note("Pong");
}
