using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Level;

// Components and records used only by the level loader tests.

public enum ProbeMode { Idle, Run, Jump }

/// <summary>A plain record written as a map of its fields.</summary>
public sealed class BulletData
{
    public float speed = 10f;
    public int damage = 1;
    public Vector3 offset;
    public Mesh mesh;
    public List<float> steps = new();
}

public sealed class Needs
{
    [Required] public Material material;
    public float amount;
}

/// <summary>A component with a field of every kind the loader converts.</summary>
public sealed class Probe : Component, IValidated
{
    public float f;
    public double d;
    public int i;
    public long l;
    public bool b;
    public string s = "unset";
    public ProbeMode mode;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion q = Quaternion.Identity;
    public Color color;
    public float? maybe;

    public Mesh mesh;
    public Material material;
    public Texture texture;
    public AnimationCurve curve;
    public AnimationClip clip;
    public AnimatorController controller;

    public SceneObject target;
    public Node targetNode;
    public Probe other;
    public Component anyComponent;
    public Collider collider;
    public SceneObject template;

    public float[] floats;
    public List<string> names;
    public List<SceneObject> objects;
    public Material[] materials;
    public Dictionary<string, float> weights;
    public Dictionary<string, bool> flags;

    public BulletData bullet = new() { damage = 7 };
    public List<BulletData> bullets;
    public Needs needs;

    [Tuned] public float tunedProperty { get; set; }
    [Tuned] float hidden;
    public float Hidden => hidden;

    /// <summary>Validate reports a value at or below 0.</summary>
    public int positive = 1;

    public void Validate(Action<string, string> report)
    {
        if (positive <= 0) report(nameof(positive), "must be above 0");
    }

    // Operations the fixtures' buttons and clip events name; each counts its calls.
    public int released { get; private set; }
    public int restarts { get; private set; }

    public void ReleaseBullet() => released++;

    public void Restart() => restarts++;
}

public sealed class Needy : Component
{
    [Required] public SceneObject target;
    [Required] public List<Mesh> meshes = new();
    [Required] public string label = "";
}

public sealed class Sidekick : Component
{
    public float value;
}

public abstract class AbstractProbe : Component { }
