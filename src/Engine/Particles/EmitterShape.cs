namespace Fletch.Engine.Particles;

/// <summary>
/// Where an emitter's particles start and which way they fly, in the emitter node's own axes.
/// Sphere: anywhere inside the radius, outward. Hemisphere: the upper half (+y) of that.
/// Cone: from a disc of the radius in the node's xz plane, up along +y, spread by up to the
/// half-angle (the rim at the full angle). Box: anywhere inside the box, up along +y.
/// </summary>
public enum EmitterShape { Sphere, Hemisphere, Cone, Box }
