namespace Fletch.Engine.Tests.Level;

/// <summary>A plain record of <see cref="Spawner"/>: a template and how many of it.</summary>
public sealed class SpawnWave
{
    public SceneObject template;
    [Range(1, 50)] public int size = 1;
}
