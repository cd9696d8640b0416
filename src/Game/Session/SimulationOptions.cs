namespace Fletch.Game.Session;

/// <summary>What a headless run plays: the level, the seed, how many frames of what length, and scripted input.</summary>
public sealed class SimulationOptions
{
    public string levelPath;
    public int seed = 1;
    public int frames = 300;
    public float dt = 1f / 30f;
    public string inputPath;
}
