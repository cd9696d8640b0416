namespace Fletch.Engine.Particles;

/// <summary>How the host draws particles: flat squares facing the camera, or small tumbling cubes.</summary>
public enum ParticleRenderMode { Billboard, Cube }
