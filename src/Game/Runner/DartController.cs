using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Runner;

/// <summary>A dart model carried on the gun; fired darts take its mesh and material.</summary>
public sealed class DartController : Component
{
    internal Mesh curMesh;
    internal Material curMat;

    protected override void OnCreate()
    {
        curMesh = GetComponent<MeshFilter>()?.mesh;
        curMat = GetComponent<MeshRenderer>()?.sharedMaterial;
    }
}
