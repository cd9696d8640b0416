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

    [Fact]
    public void A_track_of_short_and_long_tiles_plays_out_as_it_always_has()
    {
        const int statics = 600, steps = 300;
        var track = new TestTrack(statics, tileLength: i => i % 25 == 7 ? 30f : 2f, earsAcross: true, dressBody: (o, i) =>
        {
            if (i % 3 != 0) return;
            var hat = o.scene.CreateObject("Hat", o);
            hat.node.LocalPosition = new Vector3(0.1f, 0.3f, 0.2f);
            hat.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        });
        for (int s = 0; s < steps; s++)
        {
            track.Move();
            track.scene.Tick(1f / 30f);
        }

        var heard = track.heard;
        long hash = TrackHash.Of(track.bodies, heard);
        Assert.Equal(ExpectedContacts, heard.Count);
        Assert.Equal(Expected, hash);
    }
}
