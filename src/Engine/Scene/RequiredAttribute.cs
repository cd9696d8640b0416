namespace Fletch.Engine;

/// <summary>Level data the component cannot work without: a reference that must be set, a list that must not be empty.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute { }
