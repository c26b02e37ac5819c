/*
 * Synthesises the game's music and effects and writes each one as a WAV file. Music and Effects
 * fill float buffers, mixing or shaping waves sample by sample, and scale each to its own peak
 * with Synth.Normalise; the loop below then converts them to 16-bit samples and saves them.
 * Synth.Rate ties it all together, since buffer lengths, the time passed to each wave and the file
 * header depend on it. Each effect that uses noise seeds its own random, so adding or reordering
 * sounds leaves the others unchanged.
 */
using Sipario.Engine.Audio;

// Writes the game's generated sounds as 16-bit mono WAV files under the given folder.
// Everything is computed from fixed numbers and a seeded random, so a re-run gives the same bytes.
var output = args.Length > 0 ? args[0] : "content/audio";
// Every sound is computed while this array is built, so an exception in one of them comes before
// any file is written.
var sounds = new (string Path, float[] Samples)[]
{
    ("music/sandbox-loop.wav", Music.SandboxLoop()),
    ("music/menu-theme.wav", Music.MenuTheme()),
    ("sfx/chime.wav", Effects.Chime()),
    ("sfx/click.wav", Effects.Click()),
    ("sfx/step.wav", Effects.Step()),
    ("sfx/whoosh.wav", Effects.Whoosh()),
    ("sfx/beat.wav", Effects.Beat()),
    ("sfx/press.wav", Effects.Press()),
};

foreach (var (path, samples) in sounds)
{
    var full = Path.Combine(output, path);
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    File.WriteAllBytes(full, WavReader.Write(Synth.Rate, 1, Synth.ToPcm(samples)));
    Console.WriteLine($"{full}: {samples.Length / (float)Synth.Rate:0.00} s");
}

/// <summary>Shared building blocks: note frequencies, a circular mix buffer, normalising.</summary>
internal static class Synth
{
    /// <summary>
    /// Samples per second. Frequencies must stay below half of this, 11025 Hz; the highest used is
    /// the chime's top partial, 880 × 8.93, about 7858 Hz.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz, twelve steps to the octave: note 60 gives 440 ×
    /// 2^(-9/12), about 261.6 Hz.
    /// </summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds a sound starting at <paramref name="start"/> seconds, wrapping round the end so loops join cleanly.</summary>
    public static void AddWrapped(float[] buffer, float start, float duration, Func<float, float> sound)
    {
        // The sound is called with its own time, starting at 0, and is added to what the buffer
        // already holds. In the sandbox loop the last bar's pad starts at 7.5 s and lasts 3.5 s in
        // a 10 s buffer, so its final second lands on the opening of the loop.
        var first = (int)(start * Rate);
        var count = (int)(duration * Rate);
        for (var i = 0; i < count; i++)
        {
            buffer[(first + i) % buffer.Length] += sound(i / (float)Rate);
        }
    }

    public static void Normalise(float[] buffer, float peak)
    {
        // Measured once before scaling, so all samples share one factor: a mix peaking at 1.4 with
        // a target of 0.7 is halved. Mixes may therefore exceed 1 until this runs. A silent buffer
        // is left alone, which avoids dividing by zero.
        var max = buffer.Max(MathF.Abs);
        if (max <= 0f)
        {
            return;
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= peak / max;
        }
    }

    /// <summary>
    /// Clamping comes before the cast, so a sample beyond full scale sticks at the limit instead of
    /// wrapping to the opposite sign.
    /// </summary>
    public static short[] ToPcm(float[] samples) => samples.Select(s => (short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f)).ToArray();

    /// <summary>Silence at both ends of a one-shot sound: short fades so it never clicks.</summary>
    public static void FadeEnds(float[] buffer, float seconds = 0.004f)
    {
        // At most half the buffer, so the two fades never overlap. The default 0.004 s is 88
        // samples; the gain starts at 0, which makes the first and last samples exactly zero.
        var n = Math.Min(buffer.Length / 2, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            buffer[i] *= g;
            buffer[^(i + 1)] *= g;
        }
    }
}

/// <summary>A 16-beat loop at 96 beats per minute: soft pad, plucked arpeggio and bass over four chords.</summary>
internal static class Music
{
    public static float[] SandboxLoop()
    {
        // A beat is 0.625 s, so the 16 beats fill 10 s, the same length as the four bars of four
        // beats below.
        const float beat = 60f / 96f;
        var buffer = new float[(int)(16 * beat * Synth.Rate)];
        // MIDI notes, one chord per bar. The first note of each also drives the bass, 24 semitones
        // (two octaves) lower.
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var barStart = bar * 4 * beat;
            foreach (var note in chord)
            {
                // The extra second leaves room for the release that Pad plays after its given
                // length; without it the chord would be cut off at full level.
                Synth.AddWrapped(buffer, barStart, 4 * beat + 1f, t => 0.10f * Pad(Synth.Note(note), t, 4 * beat));
            }

            Synth.AddWrapped(buffer, barStart, 4 * beat, t => 0.30f * Bass(Synth.Note(chord[0] - 24), t));
            Synth.AddWrapped(buffer, barStart + (2 * beat), 2 * beat, t => 0.22f * Bass(Synth.Note(chord[0] - 24), t));
            // Indexes into the chord, one for each half beat, played an octave up. Plucks start
            // 0.3125 s apart and last 1.2 s, so they overlap.
            int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (var step = 0; step < 8; step++)
            {
                var note = chord[pattern[step]] + 12;
                Synth.AddWrapped(buffer, barStart + (step * beat / 2f), 1.2f, t => 0.16f * Pluck(Synth.Note(note), t));
            }
        }

        Synth.Normalise(buffer, 0.7f);
        return buffer;
    }

    /// <summary>The main menu's loop: 24 beats at 72 a minute in three, a slow pad and a music-box melody over six chords.</summary>
    public static float[] MenuTheme()
    {
        const float beat = 60f / 72f;
        // 24 beats are six bars of four, about 20 s. A change to the number of chords needs a
        // matching change here, or bars would wrap onto each other or leave a gap.
        var buffer = new float[(int)(24 * beat * Synth.Rate)];
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 }, new[] { 52, 55, 59 }, new[] { 53, 57, 60 }, new[] { 52, 56, 59 } };
        // Three notes per bar, so it needs three times as many entries as there are chords; the
        // last bar reads indexes 15 to 17.
        int[] melody = { 76, 72, 69, 77, 72, 69, 74, 71, 67, 71, 67, 64, 72, 69, 65, 68, 71, 76 };
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            var barStart = bar * 4 * beat;
            foreach (var note in chord)
            {
                Synth.AddWrapped(buffer, barStart, 4 * beat + 1f, t => 0.09f * Pad(Synth.Note(note), t, 4 * beat));
            }

            Synth.AddWrapped(buffer, barStart, 4 * beat, t => 0.24f * Bass(Synth.Note(chord[0] - 24), t));
            for (var step = 0; step < 3; step++)
            {
                var note = melody[(bar * 3) + step];
                // A bar's four beats are split in three, so notes start about 1.11 s apart and
                // each rings on into the next. The last one wraps to the start of the loop.
                Synth.AddWrapped(buffer, barStart + (step * 4 * beat / 3f), 1.6f, t => 0.14f * Pluck(Synth.Note(note), t));
            }
        }

        Synth.Normalise(buffer, 0.6f);
        return buffer;
    }

    /// <summary>
    /// Rises over 0.6 s, holds until the given length, then fades over one second. The partials at
    /// 2.003 and 0.997 times the pitch are slightly off the octave and the fundamental, which makes
    /// the tone waver slowly.
    /// </summary>
    private static float Pad(float f, float t, float length)
    {
        var attack = Math.Min(1f, t / 0.6f);
        var release = t > length ? MathF.Max(0f, 1f - ((t - length) / 1f)) : 1f;
        var tone = MathF.Sin(2f * MathF.PI * f * t) + (0.3f * MathF.Sin(2f * MathF.PI * 2.003f * f * t)) + (0.15f * MathF.Sin(2f * MathF.PI * 0.997f * f * t));
        return tone * attack * release;
    }

    /// <summary>
    /// Fundamental plus a weaker octave with a 5 ms rise. The decay leaves about 0.25% after 1.2 s,
    /// so the sandbox loop can stop it there without an audible step.
    /// </summary>
    private static float Pluck(float f, float t) =>
        (MathF.Sin(2f * MathF.PI * f * t) + (0.4f * MathF.Sin(4f * MathF.PI * f * t))) * MathF.Exp(-t * 5f) * Math.Min(1f, t / 0.005f);

    /// <summary>
    /// The last factor reaches zero at 2.4 s, inside the 2.5 s bar of the sandbox loop and the
    /// longer bar of the menu theme, so a note struck at the start of a bar is silent before the
    /// next bar.
    /// </summary>
    private static float Bass(float f, float t) =>
        MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t * 1.5f) * Math.Min(1f, t / 0.01f) * MathF.Max(0f, 1f - (t / 2.4f));
}

/// <summary>Short sounds: a bell that loops every two seconds, a click, a footstep, a whoosh, a beat and a button's tock.</summary>
internal static class Effects
{
    public static float[] Chime()
    {
        var buffer = new float[2 * Synth.Rate];
        // The overtones are not whole multiples of 880 Hz, which gives the metallic ring of a
        // bell. Higher ones start weaker and decay faster.
        float[] ratios = { 1f, 2.76f, 5.40f, 8.93f };
        float[] levels = { 1f, 0.5f, 0.25f, 0.12f };
        Synth.AddWrapped(buffer, 0f, 2f, t =>
        {
            var sum = 0f;
            for (var i = 0; i < ratios.Length; i++)
            {
                sum += levels[i] * MathF.Sin(2f * MathF.PI * 880f * ratios[i] * t) * MathF.Exp(-t * (2.5f + (i * 2f)));
            }

            // The eighth power keeps the closing fade out of the way until late: it is still 0.996
            // at 1 s, then falls to 0 at 2 s, so the end meets the silent start when looped.
            return sum * Math.Min(1f, t / 0.002f) * MathF.Max(0f, 1f - MathF.Pow(t / 2f, 8f));
        });
        Synth.Normalise(buffer, 0.8f);
        return buffer;
    }

    public static float[] Click()
    {
        var random = new Random(11);
        var buffer = new float[(int)(0.04f * Synth.Rate)];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            var noise = ((float)random.NextDouble() * 2f) - 1f;
            buffer[i] = ((0.6f * MathF.Sin(2f * MathF.PI * 2200f * t)) + (0.4f * noise)) * MathF.Exp(-t * 120f);
        }

        // Fading precedes normalising because it can lower the loudest samples, which lie near the
        // start; the other order could leave the click below its target peak.
        Synth.FadeEnds(buffer, 0.001f);
        Synth.Normalise(buffer, 0.7f);
        return buffer;
    }

    /// <summary>Exactly half a second with a woodblock tick at its start: looped, a steady beat at 120 a minute.</summary>
    public static float[] Beat()
    {
        // 11025 samples. The tick fills only the first 0.06 s and the rest stays zero; that
        // silence sets the tempo, so trimming it would speed up the beat.
        var buffer = new float[Synth.Rate / 2];
        var length = (int)(0.06f * Synth.Rate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Synth.Rate;
            buffer[i] = ((0.7f * MathF.Sin(2f * MathF.PI * 1200f * t)) + (0.3f * MathF.Sin(2f * MathF.PI * 2750f * t))) * MathF.Exp(-t * 70f) * Math.Min(1f, t / 0.0005f);
        }

        Synth.Normalise(buffer, 0.8f);
        return buffer;
    }

    /// <summary>A soft, short tock for a pressed button.</summary>
    public static float[] Press()
    {
        var buffer = new float[(int)(0.07f * Synth.Rate)];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // Two tones an octave apart with a fast decay, down to about 1.5% by the end of the
            // 0.07 s.
            buffer[i] = ((0.8f * MathF.Sin(2f * MathF.PI * 740f * t)) + (0.2f * MathF.Sin(2f * MathF.PI * 1480f * t))) * MathF.Exp(-t * 60f);
        }

        Synth.FadeEnds(buffer, 0.002f);
        Synth.Normalise(buffer, 0.45f);
        return buffer;
    }

    public static float[] Step()
    {
        var random = new Random(23);
        var buffer = new float[(int)(0.15f * Synth.Rate)];
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // A simple low-pass filter: each sample moves 8% of the way towards new noise, which
            // keeps the rumble and drops the hiss.
            low += 0.08f * ((((float)random.NextDouble() * 2f) - 1f) - low);
            // The t × (1 - t) term makes the pitch sink, from 110 Hz at the start to about 77 Hz
            // at 0.15 s.
            buffer[i] = ((0.7f * MathF.Sin(2f * MathF.PI * 110f * t * (1f - t))) + (1.5f * low)) * MathF.Exp(-t * 30f);
        }

        Synth.FadeEnds(buffer, 0.002f);
        Synth.Normalise(buffer, 0.7f);
        return buffer;
    }

    public static float[] Whoosh()
    {
        var random = new Random(37);
        var buffer = new float[(int)(0.7f * Synth.Rate)];
        float low = 0f, band = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            // Here t is the fraction of the sound played, from 0 to 1, not seconds as in the other
            // effects, so the sweep stretches with the buffer.
            var t = i / (float)buffer.Length;
            // The filter opens from 0.02 to 0.27 at the middle and closes again, which makes the
            // noise seem to rush past.
            var cutoff = 0.02f + (0.25f * MathF.Sin(MathF.PI * t));
            low += cutoff * ((((float)random.NextDouble() * 2f) - 1f) - low);
            // A second filter follows the first, and their difference keeps the band between them.
            // The squared sine then swells from silence and back.
            band += cutoff * (low - band);
            buffer[i] = (low - band) * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }

        Synth.FadeEnds(buffer);
        Synth.Normalise(buffer, 0.6f);
        return buffer;
    }
}
