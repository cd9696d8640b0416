namespace Fletch.Engine.Rendering;

/// <summary>How a material is shaded: lit, unlit, a scrolling texture, a gate screen or a particle.</summary>
public enum ShaderKind { Lit, Unlit, ScrollingTexture, GateScreen, Particle }
