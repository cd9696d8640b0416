namespace Fletch.Engine;

/// <summary>The field in which an item keeps its slot number in one registry (a field of its own for each registry it can join).</summary>
public delegate ref int RegistrySlot<T>(T item);
