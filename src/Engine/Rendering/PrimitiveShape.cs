/*
 * Selects the form of a MeshPart; Box, being zero, is its default.
 */
namespace Fletch.Engine.Rendering;

public enum PrimitiveShape { Box, Sphere, Cylinder, Cone, Torus, Plane, Capsule }
