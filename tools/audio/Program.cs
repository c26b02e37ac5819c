// Writes the game's music and sound effects as 16-bit mono WAV files. Every sound is made here
// from sine tones and noise, so the output is the same on every run.
//
//   dotnet run --project tools/audio -- content/audio/game
using System.Text;

var output = args.Length > 0 ? args[0] : "content/audio/game";
Directory.CreateDirectory(Path.Combine(output, "music"));
Directory.CreateDirectory(Path.Combine(output, "sfx"));

Write(Path.Combine(output, "music", "meadow-theme.wav"), Sounds.MeadowTheme());
Write(Path.Combine(output, "music", "rythm-rehearsal.wav"), Sounds.RythmRehearsal());
Write(Path.Combine(output, "music", "light-cues.wav"), Sounds.LightCues());
Write(Path.Combine(output, "music", "opening-night.wav"), Sounds.OpeningNight());
Write(Path.Combine(output, "music", "irene-violin.wav"), Sounds.IreneViolin());
Write(Path.Combine(output, "sfx", "click.wav"), Sounds.Click());
Write(Path.Combine(output, "sfx", "door.wav"), Sounds.Door());
Write(Path.Combine(output, "sfx", "chime.wav"), Sounds.Chime());
Write(Path.Combine(output, "sfx", "clap.wav"), Sounds.Clap());

static void Write(string path, float[] samples)
{
    using var stream = File.Create(path);
    using var writer = new BinaryWriter(stream, Encoding.ASCII);
    var dataBytes = samples.Length * 2;
    writer.Write(Encoding.ASCII.GetBytes("RIFF"));
    writer.Write(36 + dataBytes);
    writer.Write(Encoding.ASCII.GetBytes("WAVE"));
    writer.Write(Encoding.ASCII.GetBytes("fmt "));
    writer.Write(16);
    writer.Write((short)1);
    writer.Write((short)1);
    writer.Write(Sounds.Rate);
    writer.Write(Sounds.Rate * 2);
    writer.Write((short)2);
    writer.Write((short)16);
    writer.Write(Encoding.ASCII.GetBytes("data"));
    writer.Write(dataBytes);
    foreach (var sample in samples)
    {
        writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * 32000f));
    }

    Console.WriteLine($"{path}: {samples.Length / (float)Sounds.Rate:0.00} s");
}

internal static class Sounds
{
    public const int Rate = 22050;

    private const float BeatSeconds = 0.5f;

    // Scale steps of A minor pentatonic above A3, for the melody.
    private static readonly int[] Melody =
    {
        0, 2, 4, 2, 3, 4, 5, 4,
        2, 1, 0, 1, 2, -1, 0, -1,
        4, 5, 6, 5, 4, 3, 2, 3,
        4, 3, 2, 1, 0, -1, 0, -1,
    };

    // One bass root per bar, in semitones above A2: A, F, C, G, A, F, G, A.
    private static readonly int[] BassRoots = { 0, -4, 3, -2, 0, -4, -2, 0 };

    /// <summary>A calm looping tune of eight bars: a plucked melody over soft bass chords.</summary>
    public static float[] MeadowTheme()
    {
        var beats = BassRoots.Length * 4;
        var length = (int)(beats * BeatSeconds * Rate);
        var mix = new float[length];
        int[] pentatonic = { 0, 3, 5, 7, 10, 12, 15 };

        for (var i = 0; i < Melody.Length; i++)
        {
            var step = Melody[i];
            if (step < 0)
            {
                continue;
            }

            var frequency = Note(220f, pentatonic[step]);
            AddTone(mix, i * BeatSeconds, BeatSeconds * 0.95f, frequency, 0.22f, Pluck);
        }

        for (var bar = 0; bar < BassRoots.Length; bar++)
        {
            var root = Note(110f, BassRoots[bar]);
            var start = bar * 4 * BeatSeconds;
            AddTone(mix, start, 4 * BeatSeconds, root, 0.18f, Pad);
            AddTone(mix, start, 4 * BeatSeconds, root * 1.5f, 0.08f, Pad);
            AddTone(mix, start + (2 * BeatSeconds), 2 * BeatSeconds, root * 2f, 0.06f, Pad);
        }

        return mix;
    }

    /// <summary>
    /// The rhythm game's tune: 40 s at 60 beats a minute, a kick on every second, a tick between, a bass that
    /// changes each bar and a bell on the first beat of the bar, so the beat the notes keep is easy to hear.
    /// </summary>
    public static float[] RythmRehearsal()
    {
        const int bars = 10;
        var mix = new float[(int)(bars * 4 * Rate)];
        int[] roots = { 0, -4, 3, -2, 0, -4, -2, 0, 3, 0 };
        for (var beat = 0; beat < bars * 4; beat++)
        {
            var start = (float)beat;
            AddTone(mix, start, 0.25f, 55f, 0.55f, t => MathF.Exp(-t * 18f));
            AddTone(mix, start + 0.5f, 0.06f, 3520f, 0.08f, t => MathF.Exp(-t * 90f));
            if (beat % 4 == 0)
            {
                var root = Note(110f, roots[beat / 4]);
                AddTone(mix, start, 4f, root, 0.14f, Pad);
                AddTone(mix, start, 1.2f, root * 4f, 0.12f, Bell);
            }
            else
            {
                AddTone(mix, start, 0.45f, Note(220f, new[] { 0, 3, 7, 10 }[beat % 4]) , 0.1f, Pluck);
            }
        }

        return mix;
    }

    /// <summary>
    /// Act 2's rehearsal of the light cues: 40 s at 60 beats a minute in D major, a soft kick on each beat,
    /// a walking bass, and a music-box tune that climbs each bar, so each note the player taps lands on a beat.
    /// </summary>
    public static float[] LightCues()
    {
        const int bars = 10;
        var mix = new float[(int)(bars * 4 * Rate)];
        int[] roots = { 2, 7, 9, 2, 11, 7, 9, 9, 7, 2 };
        int[] tune = { 0, 4, 7, 12, 11, 7, 4, 7 };
        for (var beat = 0; beat < bars * 4; beat++)
        {
            var start = (float)beat;
            var bar = beat / 4;
            AddTone(mix, start, 0.2f, 62f, 0.45f, t => MathF.Exp(-t * 22f));
            AddTone(mix, start, 0.9f, Note(55f, roots[bar] + (beat % 2 == 0 ? 0 : 7)), 0.16f, Pluck);
            AddTone(mix, start, 0.8f, Note(440f, roots[bar] + tune[(beat + bar) % tune.Length]), 0.1f, Bell);
            AddTone(mix, start + 0.5f, 0.4f, Note(440f, roots[bar] + tune[(beat + bar + 3) % tune.Length]), 0.05f, Bell);
            if (beat % 4 == 0)
            {
                AddTone(mix, start, 4f, Note(110f, roots[bar]), 0.1f, Pad);
                AddTone(mix, start, 4f, Note(110f, roots[bar] + 4), 0.06f, Pad);
            }
        }

        return mix;
    }

    /// <summary>
    /// Act 3's opening-night tune for the rhythm game: 40 s at 60 beats a minute in G major, a kick on each
    /// beat, a plucked bass on the off-beats, and a bright bell tune that steps down each bar like a fanfare.
    /// </summary>
    public static float[] OpeningNight()
    {
        const int bars = 10;
        var mix = new float[(int)(bars * 4 * Rate)];
        int[] roots = { 7, 0, 2, 7, 4, 0, 2, 2, 0, 7 };
        int[] tune = { 12, 7, 9, 4, 7, 2, 4, 0 };
        for (var beat = 0; beat < bars * 4; beat++)
        {
            var start = (float)beat;
            var bar = beat / 4;
            AddTone(mix, start, 0.2f, 58f, 0.45f, t => MathF.Exp(-t * 20f));
            AddTone(mix, start + 0.5f, 0.45f, Note(55f, roots[bar] + 12), 0.14f, Pluck);
            AddTone(mix, start, 0.9f, Note(392f, tune[(beat + bar) % tune.Length]), 0.1f, Bell);
            if (beat % 4 == 0)
            {
                AddTone(mix, start, 4f, Note(98f, roots[bar]), 0.1f, Pad);
                AddTone(mix, start, 4f, Note(98f, roots[bar] + 7), 0.06f, Pad);
            }
        }

        return mix;
    }

    /// <summary>
    /// Irene's piece at the interval: a slow solo violin air in D minor, about 30 s, each note bowed (a slow swell,
    /// a vibrato that widens as the note is held, a few string harmonics), with a soft drone of the open D.
    /// </summary>
    public static float[] IreneViolin()
    {
        // (semitones above D4, beats) at 72 beats a minute.
        (int Step, float Beats)[] air =
        {
            (0, 2), (3, 1), (5, 1), (7, 3), (5, 1), (3, 2), (2, 1), (0, 1), (-2, 2), (0, 2),
            (3, 1), (5, 1), (7, 1), (10, 1), (8, 3), (7, 1), (5, 2), (3, 2), (2, 2), (0, 4),
        };
        const float beatSeconds = 60f / 72f;
        var total = air.Sum(n => n.Beats) * beatSeconds;
        var mix = new float[(int)((total + 1.5f) * Rate)];
        var at = 0f;
        foreach (var (step, beats) in air)
        {
            AddBowed(mix, at, beats * beatSeconds, Note(293.66f, step), 0.16f);
            at += beats * beatSeconds;
        }

        AddTone(mix, 0f, total + 1f, 146.83f, 0.05f, Pad);
        return mix;
    }

    private static void AddBowed(float[] mix, float startSeconds, float seconds, float frequency, float gain)
    {
        var from = (int)(startSeconds * Rate);
        var count = (int)((seconds + 0.12f) * Rate);
        var phase = 0.0;
        for (var i = 0; i < count && from + i < mix.Length; i++)
        {
            var t = i / (float)Rate;
            var swell = MathF.Min(1f, t * 6f) * MathF.Min(1f, MathF.Max(0f, (seconds + 0.12f - t) * 8f));
            var vibrato = 1f + (0.006f * MathF.Min(1f, t * 1.5f) * MathF.Sin(2f * MathF.PI * 5.5f * t));
            phase += 2.0 * Math.PI * frequency * vibrato / Rate;
            var p = (float)phase;
            var wave = MathF.Sin(p) + (0.5f * MathF.Sin(2f * p)) + (0.33f * MathF.Sin(3f * p)) + (0.2f * MathF.Sin(4f * p)) + (0.1f * MathF.Sin(5f * p));
            mix[from + i] += wave * gain * swell * 0.5f;
        }
    }

    /// <summary>One hand clap in an empty hall: a burst of noise with a short tail.</summary>
    public static float[] Clap()
    {
        var mix = new float[(int)(0.9f * Rate)];
        var random = new Random(11);
        for (var i = 0; i < mix.Length; i++)
        {
            var t = i / (float)Rate;
            var body = MathF.Exp(-t * 60f) + (0.25f * MathF.Exp(-t * 6f));
            mix[i] = (float)((random.NextDouble() * 2) - 1) * 0.7f * body * MathF.Min(1f, t * 2000f);
        }

        return mix;
    }

    /// <summary>A short high tick.</summary>
    public static float[] Click()
    {
        var mix = new float[(int)(0.08f * Rate)];
        AddTone(mix, 0f, 0.08f, 1760f, 0.5f, t => MathF.Exp(-t * 60f));
        return mix;
    }

    /// <summary>A wooden knock: two low thumps with a little noise.</summary>
    public static float[] Door()
    {
        var mix = new float[(int)(0.5f * Rate)];
        var random = new Random(7);
        foreach (var start in new[] { 0f, 0.18f })
        {
            AddTone(mix, start, 0.25f, 140f, 0.6f, t => MathF.Exp(-t * 25f));
            var from = (int)(start * Rate);
            for (var i = 0; i < 0.03f * Rate && from + i < mix.Length; i++)
            {
                mix[from + i] += (float)((random.NextDouble() * 2) - 1) * 0.25f * (1f - (i / (0.03f * Rate)));
            }
        }

        return mix;
    }

    /// <summary>Two bell tones, rising.</summary>
    public static float[] Chime()
    {
        var mix = new float[(int)(1.2f * Rate)];
        AddTone(mix, 0f, 1.2f, 880f, 0.3f, Bell);
        AddTone(mix, 0.15f, 1.05f, 1318.5f, 0.25f, Bell);
        return mix;
    }

    private static float Note(float baseFrequency, int semitones) => baseFrequency * MathF.Pow(2f, semitones / 12f);

    private static float Pluck(float t) => MathF.Min(1f, t * 200f) * MathF.Exp(-t * 4f);

    private static float Bell(float t) => MathF.Min(1f, t * 300f) * MathF.Exp(-t * 3f);

    // A soft swell over the first quarter second; the tone's own edges keep bar changes from clicking.
    private static float Pad(float t) => MathF.Min(1f, t * 4f);

    private static void AddTone(float[] mix, float startSeconds, float seconds, float frequency, float gain, Func<float, float> envelope)
    {
        var from = (int)(startSeconds * Rate);
        var count = (int)(seconds * Rate);
        var edge = Math.Max(1, (int)(0.02f * Rate));
        for (var i = 0; i < count && from + i < mix.Length; i++)
        {
            var t = i / (float)Rate;

            // Every tone rises and falls over its first and last 20 ms, so nothing clicks.
            var fade = Math.Min(1f, Math.Min(i, count - 1 - i) / (float)edge);
            var wave = MathF.Sin(2f * MathF.PI * frequency * t) + (0.25f * MathF.Sin(4f * MathF.PI * frequency * t));
            mix[from + i] += wave * gain * envelope(t) * fade;
        }
    }
}
