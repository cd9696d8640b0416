namespace Fletch.Bench.Fuzz;

/// <summary>What a node of a level's text is.</summary>
public enum YamlSpanKind { Scalar, Mapping, Sequence, Alias }
