/*
 * Checks how the recording and the null IAudioDevice answer sounds they cannot load and handles
 * they never gave out. Rows of bad sounds go to one device or the other, and Load must throw an
 * ArgumentException whose message is one line holding the expected text. The second test drives
 * the null device alone and expects empty handles and stopped voices back instead of exceptions.
 */
using Fletch.Engine.Audio;

namespace Fletch.Engine.Tests.Audio;

public class AudioDeviceLoadTests
{
    /// <summary>
    /// The last row ends at "is", so the printed form of infinity is left open.
    /// </summary>
    public static TheoryData<string, string, float[], int, string> BadSounds() => new()
    {
        { "recording", null, new[] { 0f }, 22050, "needs a name" },
        { "recording", "coin", new[] { 0f }, 0, "Sound 'coin': sample rate must be positive, got 0" },
        { "recording", "coin", new float[0], 22050, "Sound 'coin': has no samples" },
        { "recording", "coin", new[] { 0f, float.NaN }, 22050, "Sound 'coin': sample 1 is NaN" },
        { "null", "coin", new[] { 0f }, -8000, "Sound 'coin': sample rate must be positive, got -8000" },
        { "null", "coin", new[] { float.PositiveInfinity }, 22050, "Sound 'coin': sample 0 is" },
    };

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void A_sound_that_cannot_be_loaded_is_refused_with_a_line_naming_it(string deviceKind, string name, float[] samples, int rate, string message)
    {
        IAudioDevice device = deviceKind == "null" ? new NullAudioDevice() : new RecordingAudioDevice();

        var error = Assert.Throws<ArgumentException>(() => device.Load(name, samples, rate));

        Assert.Contains(message, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void The_null_device_loads_nothing_and_takes_every_call()
    {
        var device = new NullAudioDevice();
        var sound = device.Load("coin", new[] { 0f, 0.5f }, 22050);

        Assert.False(device.IsOpen);
        Assert.True(sound.IsNone);
        var voice = device.Play(new SoundId(3, 2), float.NaN, -1f);
        Assert.True(voice.IsNone);
        Assert.Null(device.NameOf(new SoundId(3, 2)));
        device.Stop(new VoiceId(5, 1));
        device.PauseAll();
        device.ResumeAll();
        device.StopAll();
        device.Unload(new SoundId(3, 2));
        Assert.Equal(VoiceState.Stopped, device.StateOf(new VoiceId(5, 1)));
        // Even without sound output the volume is clamped: 3 reads back as 1.
        device.MasterVolume = 3f;
        Assert.Equal(1f, device.MasterVolume);
        device.Dispose();
        // A second Dispose must not throw.
        device.Dispose();
    }
}
