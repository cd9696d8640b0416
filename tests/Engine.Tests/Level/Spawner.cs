namespace Fletch.Engine.Tests.Level;

/// <summary>A component that copies objects (its items, and the templates of its waves) and declares ranges, for the bounds tests.</summary>
public sealed class Spawner : Component
{
    [Instantiates] public SceneObject[] items = Array.Empty<SceneObject>();
    [Instantiates] public List<SpawnWave> waves = new();
    /// <summary>Names an object without copying it.</summary>
    public SceneObject watch;
    [Range(-1, 1)] public float[] weights = Array.Empty<float>();
    [Range(0, 10)] public Dictionary<string, float> rates = new();
    [Range(0, 100)] public int count;
}
