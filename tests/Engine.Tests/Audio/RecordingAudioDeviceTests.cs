/*
 * Pins down what RecordingAudioDevice writes to Plays and how it tracks the voices that Play hands
 * out. A play of a loaded sound is listed with the frame last marked by BeginFrame, while StateOf
 * tells whether its voice is playing, paused or stopped. Several tests reuse a sound or voice slot
 * on purpose, because a stale handle must not reach whatever holds the slot now.
 */
using Fletch.Engine.Audio;

namespace Fletch.Engine.Tests.Audio;

public class RecordingAudioDeviceTests
{
    static readonly float[] Blip = { 0f, 0.5f, -0.5f, 0f };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a test starts with no
    /// sounds, no plays and frame 0.
    /// </summary>
    readonly RecordingAudioDevice device = new();

    SoundId Load(string name) => device.Load(name, Blip, 22050);

    [Fact]
    public void Plays_are_listed_under_the_frame_they_came_in_in_order_with_volume_and_pitch()
    {
        var coin = Load("coin");
        var hit = Load("hit");

        device.Play(coin);               // before any frame is marked
        device.BeginFrame(1);
        device.Play(hit, 0.5f, 1.25f);
        device.Play(coin, 0.8f, 0.9f);
        // Frame 2 has no plays and so leaves no entry: the expected list goes from frame 1
        // straight to 3.
        device.BeginFrame(2);
        device.BeginFrame(3);
        device.Play(hit, 0.25f);

        Assert.Equal(new[]
        {
            new PlayedSound(0, "coin", 1f, 1f),
            new PlayedSound(1, "hit", 0.5f, 1.25f),
            new PlayedSound(1, "coin", 0.8f, 0.9f),
            new PlayedSound(3, "hit", 0.25f, 1f),
        }, device.Plays);
    }

    /// <summary>
    /// Rows give volume and pitch as passed, then as listed. Volume is clamped to 0..1, with NaN
    /// heard as 0; a pitch that is zero, negative or not finite is replaced by 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f, 2f)]
    [InlineData(1.5f, 1f, 1f, 1f)]
    [InlineData(-0.2f, 1f, 0f, 1f)]
    [InlineData(float.NaN, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(1f, -2f, 1f, 1f)]
    [InlineData(1f, float.NaN, 1f, 1f)]
    [InlineData(1f, float.PositiveInfinity, 1f, 1f)]
    public void Volume_and_pitch_are_listed_as_the_device_plays_them(float volume, float pitch, float heardVolume, float heardPitch)
    {
        device.Play(Load("coin"), volume, pitch);

        Assert.Equal(new PlayedSound(0, "coin", heardVolume, heardPitch), Assert.Single(device.Plays));
    }

    [Fact]
    public void Stop_ends_one_play_and_stop_all_ends_every_play_paused_or_not()
    {
        var coin = Load("coin");
        var first = device.Play(coin);
        var second = device.Play(coin);

        device.Stop(first);
        device.Stop(first); // a second stop of an ended play is nothing

        Assert.Equal(VoiceState.Stopped, device.StateOf(first));
        Assert.Equal(VoiceState.Playing, device.StateOf(second));

        var third = device.Play(coin);
        // Both second and third are paused when StopAll runs, so ending only the playing voices
        // would not be enough.
        device.PauseAll();
        device.StopAll();

        Assert.Equal(VoiceState.Stopped, device.StateOf(second));
        Assert.Equal(VoiceState.Stopped, device.StateOf(third));
    }

    [Fact]
    public void Pause_holds_the_voices_playing_then_and_resume_lets_them_go_on()
    {
        var coin = Load("coin");
        var before = device.Play(coin);
        var stopped = device.Play(coin);
        device.Stop(stopped);

        device.PauseAll();
        // PauseAll acts on the voices there at the call and sets no lasting mode, so a play made
        // afterwards starts at once.
        var during = device.Play(coin);

        Assert.Equal(VoiceState.Paused, device.StateOf(before));
        Assert.Equal(VoiceState.Playing, device.StateOf(during));
        Assert.Equal(VoiceState.Stopped, device.StateOf(stopped));

        device.ResumeAll();

        Assert.Equal(VoiceState.Playing, device.StateOf(before));
        Assert.Equal(VoiceState.Playing, device.StateOf(during));
        Assert.Equal(VoiceState.Stopped, device.StateOf(stopped));
    }

    [Fact]
    public void A_play_past_the_voice_pool_takes_over_the_oldest_and_its_old_handle_stops_nothing()
    {
        var small = new RecordingAudioDevice(voicesPerSound: 2);
        var coin = small.Load("coin", Blip, 22050);
        var oldest = small.Play(coin);
        var next = small.Play(coin);

        var newest = small.Play(coin);
        // The third play took over this voice, so a stop that ignored the age of the handle would
        // silence newest.
        small.Stop(oldest);

        Assert.Equal(VoiceState.Stopped, small.StateOf(oldest));
        Assert.Equal(VoiceState.Playing, small.StateOf(next));
        Assert.Equal(VoiceState.Playing, small.StateOf(newest));
        // Losing its voice does not take a play off the list.
        Assert.Equal(3, small.Plays.Count);
    }

    public enum Handle { None, Unloaded, SlotReloaded, NeverGiven }

    [Theory]
    [InlineData(Handle.None)]
    [InlineData(Handle.Unloaded)]
    [InlineData(Handle.SlotReloaded)]
    [InlineData(Handle.NeverGiven)]
    public void A_handle_of_no_loaded_sound_plays_nothing(Handle kind)
    {
        var coin = Load("coin");
        var sound = kind switch
        {
            Handle.None => SoundId.None,
            Handle.NeverGiven => new SoundId(7, 0),
            _ => coin,
        };
        // Unloaded and SlotReloaded both keep coin's handle and make it stale here.
        if (kind != Handle.None && kind != Handle.NeverGiven) device.Unload(coin);
        // The Load inside the assertion is also the setup: it puts "hit" in the slot coin left.
        if (kind == Handle.SlotReloaded) Assert.Equal(coin.Slot, Load("hit").Slot);

        var voice = device.Play(sound);

        Assert.True(voice.IsNone);
        Assert.Empty(device.Plays);
        Assert.Null(device.NameOf(sound));
        device.Unload(sound); // nothing, and the sound in a reused slot stays
        // Reusing the slot raised its generation by one, which is how the Unload of the old handle
        // could miss "hit".
        if (kind == Handle.SlotReloaded) Assert.Equal("hit", device.NameOf(new SoundId(coin.Slot, coin.Generation + 1)));
    }

    [Fact]
    public void A_play_of_an_unloaded_sound_stops_and_its_handle_cannot_stop_the_next_sound_in_its_slot()
    {
        var coin = Load("coin");
        var coinVoice = device.Play(coin);
        device.Unload(coin);

        Assert.Equal(VoiceState.Stopped, device.StateOf(coinVoice));

        var hitVoice = device.Play(Load("hit"));
        device.Stop(coinVoice);

        // With equal slots, the slot alone could not have told the two voices apart.
        Assert.Equal(coinVoice.Slot, hitVoice.Slot);
        Assert.Equal(VoiceState.Playing, device.StateOf(hitVoice));
    }

    [Fact]
    public void Dispose_unloads_every_sound()
    {
        var coin = Load("coin");
        var hit = Load("hit");
        var voice = device.Play(hit);

        device.Dispose();

        Assert.Null(device.NameOf(coin));
        Assert.Null(device.NameOf(hit));
        Assert.Equal(VoiceState.Stopped, device.StateOf(voice));
    }
}
