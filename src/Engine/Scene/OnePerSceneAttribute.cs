namespace Fletch.Engine;

/// <summary>
/// Marks a component the game keeps one of per level (it is what the others reach through its
/// <c>instance</c>): the loader refuses a level whose scene holds a second one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class OnePerSceneAttribute : Attribute { }
