using System.Diagnostics;
using Fletch.Engine.Audio;
using Fletch.Game.Audio;

namespace Fletch.Bench;

/// <summary>
/// The game's sounds as start-up makes them: renders every recipe once, cold, as the first thing
/// the process does with the synthesizer (what the player waits for), and prints milliseconds per
/// sound and in all; then the best of a few warm passes, and a sound bank loading a recording
/// device. Exits 3 when the cold pass takes 100 ms or more.
/// </summary>
public sealed class SoundBench
{
    /// <summary>What start-up may spend making every sound.</summary>
    const double BudgetMilliseconds = 100;

    readonly TextWriter stdout;

    public SoundBench(TextWriter stdout) => this.stdout = stdout;

    public int Run(int passes, int sampleRate)
    {
        var synth = new Synth(sampleRate);
        stdout.WriteLine($"sounds: {SoundRecipes.all.Count} recipes at {sampleRate:N0} Hz, mono float");
        double cold = 0;
        long samples = 0;
        foreach (var recipe in SoundRecipes.all)
        {
            var clock = Stopwatch.StartNew();
            var rendered = recipe.Render(synth);
            double ms = clock.Elapsed.TotalMilliseconds;
            cold += ms;
            samples += rendered.Length;
            stdout.WriteLine($"  {recipe.name,-14} {recipe.seconds,5:0.000} s  {ms,7:0.00} ms");
        }
        stdout.WriteLine($"  cold, in all: {cold:0.0} ms for {samples / (double)sampleRate:0.0} s of sound ({samples:N0} samples)");

        double best = double.MaxValue;
        for (int p = 0; p < passes; p++)
        {
            var clock = Stopwatch.StartNew();
            foreach (var recipe in SoundRecipes.all) recipe.Render(synth);
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
        }
        if (passes > 0) stdout.WriteLine($"  warm, best of {passes}: {best:0.0} ms");

        using var device = new RecordingAudioDevice();
        var bank = new SoundBank(device, sampleRate);
        stdout.WriteLine($"  sound bank on a recording device: {bank.generationMilliseconds:0.0} ms");
        bool within = cold < BudgetMilliseconds;
        stdout.WriteLine(within ? $"  within the {BudgetMilliseconds:0} ms start-up budget" : $"  over the {BudgetMilliseconds:0} ms start-up budget");
        return within ? 0 : 3;
    }
}
