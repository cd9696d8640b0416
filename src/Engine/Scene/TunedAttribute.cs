namespace Fletch.Engine;

/// <summary>
/// Marks a non-public field, or a property, as level data: the level file can set it and a copy
/// takes it over. Public fields are level data without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TunedAttribute : Attribute { }
