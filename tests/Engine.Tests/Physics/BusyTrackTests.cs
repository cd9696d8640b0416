using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// A busy track in which something changes every frame — targets switched off and on, moved,
/// resized, made solid and triggers again, darts reused, bodies carried by bodies, colliders
/// joining and leaving — must play out exactly as it always has: the places of the bodies and
/// every contact heard, in order, are hashed and compared with the hash of the same run before
/// the sweep was rebuilt on packed arrays. A change of order anywhere shows as another hash.
/// </summary>
public class BusyTrackTests
{
    const long Expected = 701592903861073289;
    const int ExpectedContacts = 6783;

    [Fact]
    public void A_busy_track_with_colliders_changing_every_frame_plays_out_as_it_always_has()
    {
        const int statics = 400, steps = 300;
        var track = new TestTrack(statics, tileLength: _ => 2f, earsAcross: false, dressBody: (o, i) =>
        {
            if (i % 11 == 3)
            {
                // A body carried by a body.
                var inner = o.scene.CreateObject("Inner", o);
                inner.node.LocalPosition = new Vector3(0.3f, 0.2f, 0f);
                inner.AddComponent<Rigidbody>();
                inner.AddComponent<BoxCollider>().size = new Vector3(0.2f);
            }
            if (i % 7 == 0)
            {
                var hat = o.scene.CreateObject("Hat", o);
                hat.node.LocalPosition = new Vector3(0f, 0.4f, 0f);
                hat.AddComponent<SphereCollider>().radius = 0.1f;
            }
        });
        var (scene, heard, targets, darts, bodies, length) = (track.scene, track.heard, track.targets, track.darts, track.bodies, track.length);

        var churn = new Random(5);
        for (int s = 0; s < steps; s++)
        {
            track.Move();
            for (int k = 0; k < 5; k++)
            {
                var t = targets[churn.Next(targets.Count)];
                switch (churn.Next(6))
                {
                    case 0: t.sceneObject.SetActive(!t.sceneObject.ActiveSelf); break;
                    case 1: t.node.Position += new Vector3(churn.Next(3) - 1, 0f, 0f); break;
                    case 2: t.size = new Vector3(0.8f + churn.Next(3) * 0.5f, 0.8f, 0.1f); break;
                    case 3: t.enabled = !t.enabled; break;
                    case 4: t.isTrigger = !t.isTrigger; break;
                    case 5: t.center = new Vector3(0f, churn.Next(3) * 0.3f, 0f); break;
                }
                var reused = darts[churn.Next(darts.Length)].sceneObject;
                if (churn.Next(4) == 0) { reused.SetActive(false); reused.SetActive(true); }
                if (churn.Next(10) == 0) bodies[churn.Next(bodies.Length)].sceneObject.SetActive(churn.Next(2) == 0);
                if (churn.Next(8) == 0)
                {
                    var released = darts[churn.Next(darts.Length)];
                    released.sceneObject.GetComponent<Rigidbody>().SweepFromHere(churn.Next(3) * 0.25f);
                    released.Position += new Vector3(0f, 0f, 1f);
                }
                if (churn.Next(12) == 0)
                {
                    var late = scene.CreateObject("Late");
                    late.node.Position = new Vector3(0f, 1f, churn.Next((int)length));
                    late.AddComponent<BoxCollider>().isTrigger = true;
                    late.AddComponent<TestTrack.Ear>().heard = heard;
                    if (churn.Next(2) == 0) scene.Destroy(late);
                }
            }
            scene.Tick(1f / 30f);
        }

        long hash = TrackHash.Of(bodies, heard);
        Assert.Equal(ExpectedContacts, heard.Count);
        Assert.Equal(Expected, hash);
    }
}
