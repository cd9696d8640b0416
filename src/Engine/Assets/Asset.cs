namespace Fletch.Engine.Assets;

/// <summary>Base of the shared things a level names: meshes, materials, curves, clips, controllers.</summary>
public abstract class Asset
{
    public string name = "";

    public override string ToString() => $"{GetType().Name} '{name}'";
}
