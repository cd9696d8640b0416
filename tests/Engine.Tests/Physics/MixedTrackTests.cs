using System.Globalization;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// A track of short tiles with long ones among them (longer along z than a body's search looks
/// behind a reach), bodies carrying a second collider, darts through targets: the bodies' places
/// and every contact heard, in order, hashed and compared with the same run before the bodies'
/// search kept its statics sorted from step to step. Another order of candidates or contacts
/// anywhere shows as another hash.
/// </summary>
public class MixedTrackTests
{
    const long Expected = 1973528914832155655;
    const int ExpectedContacts = 15246;

    sealed class Ear : Component
    {
        public List<string> heard;
        protected override void OnTriggerEnter(Collider other) =>
            heard.Add(string.Create(CultureInfo.InvariantCulture, $"E {scene.time.frameCount} {node.Position.X} {other.sceneObject.name} {other.node.Position.Z}"));
        protected override void OnTriggerStay(Collider other) =>
            heard.Add(string.Create(CultureInfo.InvariantCulture, $"S {scene.time.frameCount} {node.Position.X} {other.sceneObject.name}"));
    }

    [Fact]
    public void A_track_of_short_and_long_tiles_plays_out_as_it_always_has()
    {
        const int statics = 600, steps = 300;
        var scene = new Scene(1, new Log(new MemoryLogSink()));
        var heard = new List<string>();
        float length = statics;
        for (int i = 0; i < statics / 2; i++)
        {
            var tile = scene.CreateObject("Tile");
            tile.node.Position = new Vector3(0f, -0.1f, i * 2f + 1f);
            tile.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, i % 25 == 7 ? 30f : 2f);
            var target = scene.CreateObject("Target");
            target.node.Position = new Vector3(scene.random.Range(-1.5f, 1.5f), 1f, i * 2f + 1.5f);
            var board = target.AddComponent<BoxCollider>();
            board.size = new Vector3(0.8f, 0.8f, 0.1f);
            board.isTrigger = true;
            target.AddComponent<Ear>().heard = heard;
        }
        var darts = new Node[statics * 8 / 100];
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
        var bodies = new Rigidbody[statics * 16 / 100];
        for (int i = 0; i < bodies.Length; i++)
        {
            var o = scene.CreateObject(i % 2 == 0 ? "Coin" : "Gift");
            o.node.Position = new Vector3(scene.random.Range(-1f, 1f), 2f, length * (i + 0.5f) / bodies.Length);
            bodies[i] = o.AddComponent<Rigidbody>();
            if (i % 2 == 0) o.AddComponent<SphereCollider>().radius = 0.2f;
            else o.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            if (i % 3 == 0)
            {
                var hat = scene.CreateObject("Hat", o);
                hat.node.LocalPosition = new Vector3(0.1f, 0.3f, 0.2f);
                hat.AddComponent<BoxCollider>().size = new Vector3(0.3f);
            }
        }

        for (int s = 0; s < steps; s++)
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
            scene.Tick(1f / 30f);
        }

        long hash = TrackHash.Of(bodies, heard);
        Assert.Equal(ExpectedContacts, heard.Count);
        Assert.Equal(Expected, hash);
    }
}
