namespace Fletch.Engine;

/// <summary>
/// Marks a public field as working state that the game sets while it plays, not level data: the
/// level file cannot set it, and a copy starts it fresh, as it does a private working field (a
/// copy's pool is not the pool of the object it was copied from).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WorkingAttribute : Attribute { }
