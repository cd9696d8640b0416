namespace Fletch.Engine;

/// <summary>
/// Marks a field whose objects (written in it, or in the plain records it holds) the component
/// copies at run time: spawners, pools, effects. The level loader follows these fields and
/// refuses a level where copying an object would, copy after copy, copy it again without end.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InstantiatesAttribute : Attribute { }
