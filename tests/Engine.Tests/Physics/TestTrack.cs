using System.Globalization;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// A track as the track tests play it: a tile and a trigger target (each with an ear for its
/// contacts) every two units along z, kinematic darts flying down it and dynamic coins and gifts
/// thrown up again whenever they fall asleep. What a test adds to the tiles and bodies it says
/// through <c>tileLength</c> and <c>dressBody</c>; the scene's random numbers are drawn in the
/// same order whatever it adds.
/// </summary>
internal sealed class TestTrack
{
    /// <summary>Hears a target's contacts: the frame, where along the track (or across it) the target stands, and who touched it.</summary>
    internal sealed class Ear : Component
    {
        public List<string> heard;
        public bool across; // says the target's x rather than its z

        float Where => across ? node.Position.X : node.Position.Z;

        protected override void OnTriggerEnter(Collider other) =>
            heard.Add(string.Create(CultureInfo.InvariantCulture, $"E {scene.time.frameCount} {Where} {other.sceneObject.name} {other.node.Position.Z}"));
        protected override void OnTriggerStay(Collider other) =>
            heard.Add(string.Create(CultureInfo.InvariantCulture, $"S {scene.time.frameCount} {Where} {other.sceneObject.name}"));
    }

    public readonly Scene scene = new(1, new Log(new MemoryLogSink()));
    public readonly List<string> heard = new();
    public readonly List<BoxCollider> targets = new();
    public readonly Node[] darts;
    public readonly Rigidbody[] bodies;
    public readonly float length;

    /// <param name="statics">Tiles and targets together; 8 darts and 16 bodies come with every hundred.</param>
    /// <param name="tileLength">Each tile's length along z, by its number.</param>
    /// <param name="earsAcross">Whether the targets' ears say their x rather than their z.</param>
    /// <param name="dressBody">What a body gets besides its sphere or box, by its number.</param>
    public TestTrack(int statics, Func<int, float> tileLength, bool earsAcross, Action<SceneObject, int> dressBody)
    {
        length = statics;
        for (int i = 0; i < statics / 2; i++)
        {
            var tile = scene.CreateObject("Tile");
            tile.node.Position = new Vector3(0f, -0.1f, i * 2f + 1f);
            tile.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, tileLength(i));
            var target = scene.CreateObject("Target");
            target.node.Position = new Vector3(scene.random.Range(-1.5f, 1.5f), 1f, i * 2f + 1.5f);
            var board = target.AddComponent<BoxCollider>();
            board.size = new Vector3(0.8f, 0.8f, 0.1f);
            board.isTrigger = true;
            var ear = target.AddComponent<Ear>();
            ear.heard = heard;
            ear.across = earsAcross;
            targets.Add(board);
        }
        darts = new Node[statics * 8 / 100];
        for (int i = 0; i < darts.Length; i++)
        {
            var dart = scene.CreateObject("Dart");
            dart.node.Position = new Vector3(scene.random.Range(-1.5f, 1.5f), 1f, length * i / darts.Length);
            var body = dart.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            var box = dart.AddComponent<BoxCollider>();
            box.size = new Vector3(0.2f, 0.2f, 0.9f);
            box.isTrigger = true;
            darts[i] = dart.node;
        }
        bodies = new Rigidbody[statics * 16 / 100];
        for (int i = 0; i < bodies.Length; i++)
        {
            var o = scene.CreateObject(i % 2 == 0 ? "Coin" : "Gift");
            o.node.Position = new Vector3(scene.random.Range(-1f, 1f), 2f, length * (i + 0.5f) / bodies.Length);
            bodies[i] = o.AddComponent<Rigidbody>();
            if (i % 2 == 0) o.AddComponent<SphereCollider>().radius = 0.2f;
            else o.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            dressBody(o, i);
        }
    }

    /// <summary>Flies the darts on two units (back to the start past the end) and throws up the sleeping bodies; the test ticks.</summary>
    public void Move()
    {
        foreach (var dart in darts)
        {
            var p = dart.Position;
            p.Z += 2f;
            if (p.Z > length) p.Z -= length;
            dart.Position = p;
        }
        foreach (var b in bodies)
        {
            if (!b.isSleeping) continue;
            b.AddForce(new Vector3(-0.5f * b.node.Position.X, 5f, scene.random.Range(-2f, 2f)), ForceMode.VelocityChange);
            b.AddTorque(new Vector3(scene.random.Range(-3f, 3f), 0f, scene.random.Range(-3f, 3f)), ForceMode.VelocityChange);
        }
    }
}
