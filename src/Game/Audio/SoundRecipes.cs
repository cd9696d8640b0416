/*
 * Builds the table that ties a sound's mixing numbers to the method composing its samples. Build
 * runs once, when the class is first used, and only stores the composing methods as delegates;
 * SoundRecipe.Render calls them later with a fresh buffer and then runs Synth.Finish. The
 * composing methods add layers to that buffer, some with an echo at the end, and keep no state
 * between calls. RenderedSounds, SoundBank and SoundDirector index their arrays by the enum's
 * value, so the table must stay in enum order.
 */
using static Fletch.Game.Audio.Waveform;

namespace Fletch.Game.Audio;

/// <summary>
/// The recipe of every <see cref="GameSound"/>: what it is made of and how it is mixed. Struck
/// sounds are short sine or triangle tones sweeping down with a burst of filtered noise; the
/// musical ones are notes of C major (gates up, fanfare, jingle) or falling ones (gates down); the
/// whooshes are noise under a sliding low-pass; the music is four bars of C, Am, F, G at 120 beats
/// a minute whose notes have all died away at its end, so it can start again right after itself.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Every recipe, indexed by <see cref="GameSound"/>.</summary>
    public static readonly IReadOnlyList<SoundRecipe> all = Build();

    /// <summary>
    /// A plain index, correct only because Build has checked the order; a value outside the table
    /// throws.
    /// </summary>
    public static SoundRecipe Of(GameSound sound) => all[(int)sound];

    // The notes, as MIDI numbers.
    const int F2 = 41, G2 = 43, A2 = 45, C3 = 48, G3 = 55, A3 = 57, B3 = 59;
    /// <summary>
    /// One step is a semitone and twelve an octave, so C5 is 60 + 12 = 72. A sharp is written as
    /// the note plus 1.
    /// </summary>
    const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;
    const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, B5 = 83, C6 = 84, E6 = 88;
    const int C7 = 96, E7 = 100, G7 = 103;

    /// <summary>
    /// A new sound needs its entry at the same position here as in GameSound.
    /// </summary>
    static SoundRecipe[] Build()
    {
        // After the sound come seconds, volume, cap, pitch variation and volume variation.
        // DartRelease lasts 0.045 s at volume 0.25, at most 3 at once, its pitch varying by 10%
        // and its volume by 15% either way. The seconds size the buffer and also tell
        // SoundDirector when a voice is free, so they must cover the layers' ends.
        SoundRecipe[] r =
        [
            new(GameSound.DartRelease, 0.045f, 0.25f, 3, 0.10f, 0.15f, DartRelease),
            new(GameSound.DartHit, 0.14f, 0.5f, 4, 0.08f, 0.15f, DartHit),
            new(GameSound.BoardBreak, 0.4f, 0.65f, 3, 0.06f, 0.10f, BoardBreak),
            new(GameSound.BalloonPop, 0.15f, 0.5f, 4, 0.12f, 0.15f, BalloonPop),
            new(GameSound.CoinFly, 0.22f, 0.3f, 3, 0.05f, 0.10f, CoinFly),
            // The coin's pitch climbs with quick successive coins instead of varying at random.
            new(GameSound.CoinArrive, 0.45f, 0.45f, 4, 0f, 0.10f, CoinArrive),
            new(GameSound.GateUp, 0.42f, 0.5f, 2, 0.02f, 0.10f, GateUp),
            new(GameSound.GateDown, 0.45f, 0.45f, 2, 0.02f, 0.10f, GateDown),
            new(GameSound.GiftLand, 0.22f, 0.4f, 3, 0.10f, 0.15f, GiftLand),
            new(GameSound.YearGateOpen, 0.65f, 0.45f, 2, 0.03f, 0.10f, YearGateOpen),
            new(GameSound.YearGateTaken, 0.8f, 0.55f, 2, 0.02f, 0.05f, YearGateTaken),
            new(GameSound.DartUpgrade, 1.0f, 0.55f, 1, 0f, 0.05f, DartUpgrade),
            new(GameSound.RampUp, 0.6f, 0.4f, 2, 0.05f, 0.10f, (s, b) => Whoosh(s, b, up: true)),
            new(GameSound.RampDown, 0.6f, 0.4f, 2, 0.05f, 0.10f, (s, b) => Whoosh(s, b, up: false)),
            new(GameSound.Knockback, 0.5f, 0.75f, 1, 0.05f, 0.05f, Knockback),
            new(GameSound.ChestBreak, 0.7f, 0.7f, 2, 0.05f, 0.10f, ChestBreak),
            new(GameSound.LevelComplete, 1.8f, 0.65f, 1, 0f, 0f, LevelComplete),
            new(GameSound.Button, 0.08f, 0.45f, 2, 0.03f, 0.05f, Button),
            new(GameSound.Music, 8f, 0.3f, 1, 0f, 0f, Music),
        ];
        // A misplaced entry would play another sound under this one's name. Since this runs in a
        // static initializer, the throw reaches the first user of the class as a
        // TypeInitializationException.
        for (int i = 0; i < r.Length; i++)
            if ((int)r[i].sound != i) throw new InvalidOperationException($"the recipe of {r[i].sound} is out of place");
        return r;
    }

    /// <summary>
    /// Both ramps share this; the flag swaps the ends of the filter's slide and turns the tone's
    /// sweep round.
    /// </summary>
    static void Whoosh(Synth s, float[] b, bool up)
    {
        float low = 300f, high = 4000f;
        // The attack and decay end at 0.35 s, just where the 0.25 s release of a 0.6 s layer
        // begins, so the noise swells and fades without a hold.
        s.Add(b, new Layer(Noise, 0f, 0.6f, 0f, Envelope.Adsr(0.25f, 0.1f, 0.8f, 0.25f)) { lowPass = up ? low : high, lowPassTo = up ? high : low, highPass = 150f });
        s.Add(b, new Layer(Sine, 0f, 0.6f, up ? 180f : 520f, Envelope.Adsr(0.2f, 0.1f, 0.6f, 0.25f), 0.25f) { frequencyTo = up ? 520f : 160f });
    }

    static void DartRelease(Synth s, float[] b)
    {
        // The two cutoffs leave a band from 1500 to 7000 Hz. With a fall by e every 8 ms, little
        // is left when the closing 10 ms fade starts at 35 ms.
        s.Add(b, new Layer(Noise, 0f, 0.045f, 0f, Envelope.Pluck(0.001f, 0.008f), 0.6f) { highPass = 1500f, lowPass = 7000f });
        s.Add(b, new Layer(Sine, 0f, 0.045f, 900f, Envelope.Pluck(0.001f, 0.012f), 0.4f) { frequencyTo = 450f });
    }

    static void DartHit(Synth s, float[] b)
    {
        // The falling sine is the body of the thud; the triangle and noise die away faster and
        // only mark its start.
        s.Add(b, new Layer(Sine, 0f, 0.14f, 200f, Envelope.Pluck(0.001f, 0.035f)) { frequencyTo = 70f });
        s.Add(b, new Layer(Triangle, 0f, 0.1f, 420f, Envelope.Pluck(0.001f, 0.015f), 0.35f) { frequencyTo = 160f });
        s.Add(b, new Layer(Noise, 0f, 0.06f, 0f, Envelope.Pluck(0.0005f, 0.008f), 0.5f) { lowPass = 1800f });
    }

    static void BoardBreak(Synth s, float[] b)
    {
        s.Add(b, new Layer(Noise, 0f, 0.4f, 0f, Envelope.Pluck(0.001f, 0.09f)) { lowPass = 4000f, lowPassTo = 600f });
        s.Add(b, new Layer(Sine, 0f, 0.3f, 140f, Envelope.Pluck(0.001f, 0.08f), 0.8f) { frequencyTo = 45f });
        s.Add(b, new Layer(Square, 0f, 0.2f, 260f, Envelope.Pluck(0.001f, 0.04f), 0.3f) { frequencyTo = 90f, duty = 0.3f, lowPass = 1500f });
        // Splinters: short cracks after the break.
        float[] cracks = [0.03f, 0.07f, 0.12f];
        // The seeds 2, 3 and 4 keep the cracks from repeating each other or the main burst, which
        // has the default seed 1. The last crack ends at 0.15 s, well inside the 0.4 s buffer.
        for (int i = 0; i < cracks.Length; i++)
            s.Add(b, new Layer(Noise, cracks[i], 0.03f, 0f, Envelope.Pluck(0.0005f, 0.008f), 0.4f) { highPass = 2000f, seed = (uint)(2 + i) });
    }

    static void BalloonPop(Synth s, float[] b)
    {
        s.Add(b, new Layer(Noise, 0f, 0.1f, 0f, Envelope.Pluck(0.0003f, 0.018f)) { highPass = 800f, lowPass = 9000f });
        s.Add(b, new Layer(Sine, 0f, 0.08f, 1400f, Envelope.Pluck(0.0005f, 0.02f), 0.5f) { frequencyTo = 300f });
        // A second seed makes this low rumble different noise from the snap above; it falls more
        // slowly and so outlasts it.
        s.Add(b, new Layer(Noise, 0f, 0.15f, 0f, Envelope.Pluck(0.001f, 0.04f), 0.4f) { lowPass = 600f, seed = 2 });
    }

    static void CoinFly(Synth s, float[] b)
    {
        s.Add(b, new Layer(Square, 0f, 0.22f, 660f, Envelope.Adsr(0.01f, 0.08f, 0.4f, 0.12f), 0.6f) { frequencyTo = 1320f, duty = 0.25f, lowPass = 5000f });
        // Starts and ends at twice the square's frequencies, so it stays an octave above
        // throughout the slide.
        s.Add(b, new Layer(Sine, 0f, 0.22f, 1320f, Envelope.Adsr(0.01f, 0.08f, 0.3f, 0.12f), 0.4f) { frequencyTo = 2640f });
    }

    static void CoinArrive(Synth s, float[] b)
    {
        // Two tones, the second a fourth above the first, ringing like a small bell.
        s.Add(b, new Layer(Square, 0f, 0.07f, Synth.Note(B5), Envelope.Pluck(0.001f, 0.04f), 0.35f) { lowPass = 6000f });
        // Starts at 0.06 s, while the first tone is fading, and ends at 0.45 s, the recipe's full
        // length.
        s.Add(b, new Layer(Sine, 0.06f, 0.39f, Synth.Note(E6), Envelope.Pluck(0.001f, 0.12f, 0.06f)));
        // The overtones at two and three times the pitch fall faster (0.07 and 0.03 s against 0.12
        // s), so the ring grows purer as it fades.
        s.Add(b, new Layer(Sine, 0.06f, 0.2f, 2f * Synth.Note(E6), Envelope.Pluck(0.001f, 0.07f), 0.3f));
        s.Add(b, new Layer(Sine, 0.06f, 0.1f, 3f * Synth.Note(E6), Envelope.Pluck(0.001f, 0.03f), 0.12f));
    }

    static void GateUp(Synth s, float[] b)
    {
        int[] notes = [C5, E5, G5, C6];
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.08 s apart and last 0.16 s, so neighbours overlap by half. The last
            // starts at 0.24 s and its 0.18 s reach the recipe's end at 0.42 s.
            float at = 0.08f * i, f = Synth.Note(notes[i]), len = i == notes.Length - 1 ? 0.18f : 0.16f;
            s.Add(b, new Layer(Triangle, at, len, f, Envelope.Pluck(0.002f, 0.06f), 0.8f));
            s.Add(b, new Layer(Sine, at, len, 2f * f, Envelope.Pluck(0.002f, 0.04f), 0.3f));
        }
    }

    static void GateDown(Synth s, float[] b)
    {
        int[] notes = [G4, E4, C4, G3];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.Note(notes[i]);
            // Sliding to 0.97 of its pitch, about half a semitone down, makes each note sag. The
            // last one ends at 0.27 + 0.17 = 0.44 s of 0.45 s.
            s.Add(b, new Layer(Saw, 0.09f * i, 0.17f, f, Envelope.Pluck(0.002f, 0.07f), 0.7f) { frequencyTo = 0.97f * f, lowPass = 1800f });
        }
    }

    static void GiftLand(Synth s, float[] b)
    {
        // A low falling knock, with a steady triangle and a short dull noise over it for the
        // contact.
        s.Add(b, new Layer(Sine, 0f, 0.22f, 240f, Envelope.Pluck(0.001f, 0.05f)) { frequencyTo = 110f });
        s.Add(b, new Layer(Triangle, 0f, 0.12f, 720f, Envelope.Pluck(0.001f, 0.03f), 0.3f));
        s.Add(b, new Layer(Noise, 0f, 0.05f, 0f, Envelope.Pluck(0.0005f, 0.01f), 0.3f) { lowPass = 1200f });
    }

    static void YearGateOpen(Synth s, float[] b)
    {
        s.Add(b, new Layer(Triangle, 0f, 0.65f, 330f, Envelope.Adsr(0.02f, 0.3f, 0.5f, 0.25f), 0.5f) { frequencyTo = 990f, lowPass = 4000f });
        // G5 + 1 is G sharp, which makes this an E major chord.
        int[] chord = [E5, G5 + 1, B5];
        for (int i = 0; i < chord.Length; i++)
        {
            // Later notes are shorter by as much as they start later: from 0.15, 0.20 and 0.25 s
            // they last 0.50, 0.45 and 0.40 s, so the chord ends together at 0.65 s.
            float at = 0.15f + 0.05f * i;
            s.Add(b, new Layer(Sine, at, 0.65f - at, Synth.Note(chord[i]), Envelope.Adsr(0.02f, 0.2f, 0.4f, 0.2f), 0.35f));
        }
        s.Add(b, new Layer(Noise, 0f, 0.65f, 0f, Envelope.Adsr(0.2f, 0.2f, 0.3f, 0.2f), 0.1f) { highPass = 5000f });
    }

    static void YearGateTaken(Synth s, float[] b)
    {
        // Starting 0.03 s apart, the notes are heard as one strummed chord; the last ends at 0.62
        // s, leaving 0.18 s of the buffer for the echo.
        int[] strum = [C5, E5, G5, C6, E6];
        for (int i = 0; i < strum.Length; i++)
            s.Add(b, new Layer(Triangle, 0.03f * i, 0.5f, Synth.Note(strum[i]), Envelope.Pluck(0.002f, 0.2f), 0.5f));
        s.Add(b, new Layer(Sine, 0f, 0.5f, Synth.Note(C4), Envelope.Pluck(0.005f, 0.3f), 0.5f));
        // Must follow the layers, as it works on what the buffer already holds.
        s.Echo(b, 0.11f, 0.25f);
    }

    static void DartUpgrade(Synth s, float[] b)
    {
        // Three notes of 0.1 s follow end to end, so the held G5 comes in at 0.3 s without a gap.
        int[] rise = [G4, C5, E5];
        for (int i = 0; i < rise.Length; i++)
            s.Add(b, new Layer(Square, 0.1f * i, 0.1f, Synth.Note(rise[i]), Envelope.Adsr(0.005f, 0.05f, 0.6f, 0.03f), 0.5f) { lowPass = 3000f });
        float g5 = Synth.Note(G5);
        s.Add(b, new Layer(Square, 0.3f, 0.65f, g5, Envelope.Adsr(0.01f, 0.1f, 0.6f, 0.25f), 0.5f) { lowPass = 3000f });
        s.Add(b, new Layer(Sine, 0.3f, 0.65f, 2f * g5, Envelope.Adsr(0.01f, 0.1f, 0.5f, 0.25f), 0.25f));
        // A low C under the held G5 roots the fanfare in C major; all three held layers end at
        // 0.95 s of 1.0 s.
        s.Add(b, new Layer(Triangle, 0.3f, 0.65f, Synth.Note(C3), Envelope.Adsr(0.01f, 0.2f, 0.6f, 0.25f), 0.6f));
    }

    static void Knockback(Synth s, float[] b)
    {
        s.Add(b, new Layer(Sine, 0f, 0.4f, 120f, Envelope.Pluck(0.001f, 0.12f)) { frequencyTo = 38f });
        s.Add(b, new Layer(Noise, 0f, 0.2f, 0f, Envelope.Pluck(0.001f, 0.05f), 0.6f) { lowPass = 500f });
        s.Add(b, new Layer(Square, 0f, 0.25f, 90f, Envelope.Pluck(0.001f, 0.08f), 0.3f) { frequencyTo = 50f, lowPass = 400f });
        // Enters 0.08 s after the impact, so the falling groan is heard behind the blow and not
        // inside it.
        s.Add(b, new Layer(Saw, 0.08f, 0.3f, 220f, Envelope.Adsr(0.02f, 0.1f, 0.5f, 0.15f), 0.25f) { frequencyTo = 150f, lowPass = 900f });
    }

    static void ChestBreak(Synth s, float[] b)
    {
        s.Add(b, new Layer(Noise, 0f, 0.5f, 0f, Envelope.Pluck(0.001f, 0.12f)) { lowPass = 3000f, lowPassTo = 400f });
        s.Add(b, new Layer(Sine, 0f, 0.45f, 100f, Envelope.Pluck(0.001f, 0.12f), 0.9f) { frequencyTo = 40f });
        // The treasure: a sparkle of three high notes.
        int[] sparkle = [C7, E7, G7];
        // Notes start at 0.08, 0.14 and 0.20 s with gains 0.3, 0.25 and 0.2, fading as they climb.
        // The last ends at 0.65 s of 0.7 s.
        for (int i = 0; i < sparkle.Length; i++)
            s.Add(b, new Layer(Sine, 0.08f + 0.06f * i, 0.45f, Synth.Note(sparkle[i]), Envelope.Pluck(0.001f, 0.15f), 0.3f - 0.05f * i));
    }

    static void LevelComplete(Synth s, float[] b)
    {
        int[] tune = [C5, E5, G5, C6];
        for (int i = 0; i < tune.Length; i++)
        {
            // The last of the four notes ends at 0.36 + 0.14 = 0.5 s, just before the chord at
            // 0.55 s.
            float at = 0.12f * i, f = Synth.Note(tune[i]);
            s.Add(b, new Layer(Triangle, at, 0.14f, f, Envelope.Pluck(0.002f, 0.1f), 0.6f));
            s.Add(b, new Layer(Square, at, 0.14f, f, Envelope.Pluck(0.002f, 0.06f), 0.15f) { lowPass = 2500f });
        }
        int[] chord = [C5, E5, G5, C6];
        foreach (var note in chord)
            s.Add(b, new Layer(Triangle, 0.55f, 1.0f, Synth.Note(note), Envelope.Adsr(0.01f, 0.3f, 0.5f, 0.6f), 0.4f));
        s.Add(b, new Layer(Sine, 0.55f, 1.0f, Synth.Note(C3), Envelope.Adsr(0.01f, 0.3f, 0.6f, 0.6f), 0.5f));
        // The chord ends at 1.55 s, so the echo has 0.25 s of the buffer left to ring out.
        s.Echo(b, 0.15f, 0.3f);
    }

    static void Button(Synth s, float[] b)
    {
        s.Add(b, new Layer(Sine, 0f, 0.08f, 1100f, Envelope.Pluck(0.0005f, 0.012f)) { frequencyTo = 700f });
        // A click of 0.02 s whose default 0.01 s release takes up its second half.
        s.Add(b, new Layer(Noise, 0f, 0.02f, 0f, Envelope.Pluck(0.0003f, 0.004f), 0.3f) { highPass = 3000f });
    }

    static void Music(Synth s, float[] b)
    {
        // Half a second a beat gives 4 bars × 4 beats × 0.5 = 8 s, the length in the recipe;
        // changing one means changing the other.
        const float Beat = 0.5f;
        // C, Am, F, G: root (octave 3 and below) and the chord's notes around the fourth octave.
        int[] roots = [C3, A2, F2, G2];
        // Rows go by bar, in step with the roots and arpeggios. The chords are voiced close
        // together, so C4 carries through the first three bars.
        int[][] chords = [[C4, E4, G4], [A3, C4, E4], [A3, C4, F4], [G3, B3, D4]];
        int[][] arps = [[C5, E5, G5, E5], [A4, C5, E5, C5], [A4, C5, F5, C5], [G4, B4, D5, B4]];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * Beat;
            // A slow attack and a 0.5 s release let a chord fade out before the next swells in.
            foreach (var note in chords[bar])
                s.Add(b, new Layer(Sine, t0, 4 * Beat, Synth.Note(note), Envelope.Adsr(0.25f, 0.5f, 0.7f, 0.5f), 0.12f));
            float root = Synth.Note(roots[bar]);
            // The bass plays on the first and third beats; the last note starts at 7 s and ends at
            // 7.9 s, before the loop point.
            for (int beat = 0; beat < 4; beat += 2)
            {
                s.Add(b, new Layer(Triangle, t0 + beat * Beat, 0.9f, root, Envelope.Pluck(0.005f, 0.3f, 0.1f), 0.5f));
                s.Add(b, new Layer(Square, t0 + beat * Beat, 0.9f, root, Envelope.Pluck(0.005f, 0.2f, 0.1f), 0.15f) { lowPass = 600f });
            }
            for (int eighth = 0; eighth < 8; eighth++)
            {
                float at = t0 + eighth * Beat / 2;
                // The four-note pattern runs twice a bar; the last note starts at 7.75 s and ends
                // at 7.97 s.
                s.Add(b, new Layer(Square, at, 0.22f, Synth.Note(arps[bar][eighth % 4]), Envelope.Pluck(0.003f, 0.07f, 0.02f), 0.18f) { duty = 0.25f, lowPass = 2200f });
                // Ticks fall only on the off-beat eighths, with seeds 11, 13, 15 and 17 so that
                // those within a bar differ.
                if (eighth % 2 == 1)
                    s.Add(b, new Layer(Noise, at, 0.05f, 0f, Envelope.Pluck(0.0005f, 0.012f), 0.12f) { highPass = 6000f, seed = (uint)(10 + eighth) });
            }
        }
    }
}
