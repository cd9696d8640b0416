using System.Diagnostics;
using System.Text.Json;
using Fletch.Desktop.Audio;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Game.Session;

namespace Fletch.AudioProbe;

/// <summary>
/// Opens the window's sound output as the window does and plays a sound of its own on it, a 50 ms
/// click: once to its end, then a quick run of more plays than the click has voices, then pause,
/// resume and stop, then unloads it and closes the output. Writes what it saw as one JSON object
/// to standard output: the output's name, whether it opened, whether the click loaded, whether its
/// first play ended within a second, and how many of the run's plays got a voice. Desktop.Tests
/// runs it under ALSA set-ups of its own, where a machine without a sound card has a real output.
/// </summary>
public static class Program
{
    const int Rate = 44100;
    const int Run = 10;

    public static int Main()
    {
        var log = new Log(new TextLogSink(Console.Error));
        var result = new Dictionary<string, object>();
        using (var audio = WindowAudio.Open(log))
        {
            result["audio"] = audio.Name;
            result["open"] = audio.IsOpen;
            var click = audio.Load("click", Click(), Rate);
            result["loaded"] = !click.IsNone;
            if (!click.IsNone)
            {
                var first = audio.Play(click);
                result["ended"] = !first.IsNone && EndsWithin(audio, first, TimeSpan.FromSeconds(1));
                int voiced = 0;
                for (int i = 0; i < Run; i++)
                    if (!audio.Play(click, 0.5f, 0.8f + 0.05f * i).IsNone) voiced++;
                result["runVoiced"] = voiced;
                audio.SetFocused(false);
                audio.SetFocused(true);
                audio.StopAll();
                audio.Unload(click);
            }
        }
        Console.Out.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    static bool EndsWithin(IAudioDevice audio, VoiceId voice, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (audio.StateOf(voice) != VoiceState.Stopped)
        {
            if (clock.Elapsed > limit) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>50 ms of a 1.2 kHz sine at 0.8, dying away over about 12 ms.</summary>
    static float[] Click()
    {
        var samples = new float[Rate / 20];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            samples[i] = 0.8f * MathF.Exp(-t / 0.012f) * MathF.Sin(2f * MathF.PI * 1200f * t);
        }
        return samples;
    }
}
