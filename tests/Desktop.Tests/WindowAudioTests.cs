using System.Numerics;
using Fletch.Desktop.Audio;
using Fletch.Desktop.Rendering;
using Fletch.Engine.Audio;
using Fletch.Engine.Input;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The window's sound over a recording device, in this process: what mute, a lost focus and the
/// game's pause do to the output's volume and to a sound that is playing, and which input the
/// mute controls take.
/// </summary>
public sealed class WindowAudioTests
{
    static readonly float[] Blip = { 0f, 0.5f, -0.5f, 0f };

    readonly RecordingAudioDevice output = new();
    readonly WindowAudio audio;
    readonly SoundId music;

    public WindowAudioTests()
    {
        audio = new WindowAudio(output, "recording");
        music = audio.Load("music", Blip, 22050);
    }

    void Do(string step)
    {
        switch (step)
        {
            case "mute": audio.Muted = true; break;
            case "unmute": audio.Muted = false; break;
            case "blur": audio.SetFocused(false); break;
            case "focus": audio.SetFocused(true); break;
            case "pause": audio.SetPaused(true); break;
            case "unpause": audio.SetPaused(false); break;
            case "volume 0.4": audio.MasterVolume = 0.4f; break;
            default: throw new ArgumentException(step);
        }
    }

    // Steps taken while a sound plays at volume 0.8 → the output's volume and the sound's state.
    public static TheoryData<string, float, VoiceState> Steps => new()
    {
        { "mute", 0f, VoiceState.Playing },
        { "mute, unmute", 0.8f, VoiceState.Playing },
        // A volume the game sets while muted is kept for when the sound comes back.
        { "mute, volume 0.4", 0f, VoiceState.Playing },
        { "mute, volume 0.4, unmute", 0.4f, VoiceState.Playing },
        { "blur", 0f, VoiceState.Paused },
        { "blur, focus", 0.8f, VoiceState.Playing },
        { "mute, blur, focus", 0f, VoiceState.Playing },
        { "blur, unmute", 0f, VoiceState.Paused },
        { "pause", 0.8f, VoiceState.Paused },
        { "pause, unpause", 0.8f, VoiceState.Playing },
        // The pause ending while the focus is away, or the focus coming back in the pause, lets nothing go.
        { "pause, blur, unpause", 0f, VoiceState.Paused },
        { "blur, pause, focus", 0.8f, VoiceState.Paused },
        { "blur, pause, focus, unpause", 0.8f, VoiceState.Playing },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Mute_silences_a_lost_focus_silences_and_pauses_and_the_games_pause_pauses(string steps, float heardVolume, VoiceState state)
    {
        audio.MasterVolume = 0.8f;
        var voice = audio.Play(music);

        foreach (var step in steps.Split(", ")) Do(step);

        Assert.Equal(heardVolume, output.MasterVolume);
        Assert.Equal(state, audio.StateOf(voice));
    }

    [Fact]
    public void In_the_games_pause_a_new_sound_plays_and_without_the_focus_it_starts_silent_and_carries_on_when_it_is_back()
    {
        audio.SetPaused(true);
        var click = audio.Play(music);
        Assert.Equal(VoiceState.Playing, audio.StateOf(click));
        Assert.Equal(1f, output.MasterVolume);

        audio.SetPaused(false);
        audio.SetFocused(false);
        var late = audio.Play(music);
        Assert.Equal(0f, output.MasterVolume);
        audio.SetFocused(true);
        Assert.Equal(VoiceState.Playing, audio.StateOf(late));
        Assert.Equal(1f, output.MasterVolume);
    }

    // The window's size, and where the click is: on the speaker icon's centre, just past one of its edges, or elsewhere.
    public static TheoryData<int, int, string, bool> Clicks => new()
    {
        { 540, 960, "centre", true },
        { 1920, 1080, "centre", true },
        { 90, 160, "centre", true },
        { 540, 960, "left of it", false },
        { 540, 960, "below it", false },
        { 540, 960, "the middle of the screen", false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_on_the_speaker_icon_toggles_the_mute_and_reaches_no_button_of_the_game(int width, int height, string where, bool onIcon)
    {
        var area = SpeakerIcon.Area(width, height);
        // In window pixels (origin top left) first, then as the engine has it (origin bottom left).
        var point = where switch
        {
            "centre" => new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2),
            "left of it" => new Vector2(area.X - 1, area.Y + area.Height / 2),
            "below it" => new Vector2(area.X + area.Width / 2, area.Y + area.Height + 1),
            _ => new Vector2(width / 2, height / 2),
        };
        var click = new Vector2(point.X, height - point.Y);
        var frame = new InputFrame { click = click };

        audio.TakeControls(ref frame, width, height);
        Assert.Equal(onIcon, audio.Muted);
        Assert.Equal(onIcon ? null : click, frame.click);

        frame.click = click;
        audio.TakeControls(ref frame, width, height);
        Assert.False(audio.Muted);
    }

    public static TheoryData<Key[], bool> Keys => new()
    {
        { new[] { Key.M }, true },
        { new[] { Key.A, Key.M, Key.C }, true },
        { new[] { Key.N }, false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void M_toggles_the_mute_and_still_reaches_the_game(Key[] keys, bool toggles)
    {
        var frame = new InputFrame { keys = keys };

        audio.TakeControls(ref frame, 540, 960);
        Assert.Equal(toggles, audio.Muted);
        Assert.Same(keys, frame.keys);
        audio.TakeControls(ref frame, 540, 960);
        Assert.False(audio.Muted);
    }

    [Fact]
    public void M_with_a_click_on_the_icon_in_the_same_frame_toggles_twice()
    {
        var area = SpeakerIcon.Area(540, 960);
        var frame = new InputFrame { keys = new[] { Key.M }, click = new Vector2(area.X + 5, 960 - (area.Y + 5)) };

        audio.TakeControls(ref frame, 540, 960);

        Assert.False(audio.Muted);
        Assert.Null(frame.click);
    }
}
