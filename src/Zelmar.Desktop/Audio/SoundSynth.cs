using Zelmar.Platform;

namespace Zelmar.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from a few soft tones, so that no recording has to ship with it.
/// Every note swells in over a few milliseconds and dies away to silence, so that no sound
/// starts or ends with a click; the levels stay well below full scale, since several sounds may
/// sound at once.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    private const double AttackSeconds = 0.004;
    private const double ReleaseSeconds = 0.008;
    private const double Headroom = 0.45;

    private enum Timbre
    {
        /// <summary>A pure tone.</summary>
        Sine,

        /// <summary>A tone with its first two overtones, faint: a small bell.</summary>
        Bell,

        /// <summary>A hollow, woody tone with odd overtones that fall away fast.</summary>
        Triangle,
    }

    /// <param name="Glide">The frequency the note slides to by its end; its own when zero.</param>
    private readonly record struct Note(double Start, double Frequency, double Length, double Level, Timbre Timbre, double Glide = 0);

    public static short[] Render(SoundCue cue) => Mix(cue switch
    {
        SoundCue.Letter => [new(0, 1320, 0.045, 0.16, Timbre.Sine, 1100)],
        SoundCue.Flip => [new(0, 520, 0.09, 0.2, Timbre.Triangle, 430)],
        SoundCue.Refused => [new(0, 233.08, 0.12, 0.24, Timbre.Triangle), new(0.1, 196, 0.18, 0.24, Timbre.Triangle)],
        SoundCue.Won =>
        [
            new(0, 523.25, 0.35, 0.15, Timbre.Bell), new(0.09, 659.25, 0.35, 0.15, Timbre.Bell),
            new(0.18, 783.99, 0.35, 0.15, Timbre.Bell), new(0.27, 1046.5, 0.55, 0.16, Timbre.Bell),
        ],
        SoundCue.Lost =>
        [
            new(0, 392, 0.3, 0.18, Timbre.Triangle), new(0.18, 349.23, 0.3, 0.18, Timbre.Triangle),
            new(0.36, 293.66, 0.55, 0.2, Timbre.Triangle),
        ],
        SoundCue.LetterGameWord => [new(0, 783.99, 0.2, 0.15, Timbre.Bell), new(0.07, 1174.66, 0.32, 0.15, Timbre.Bell)],
        SoundCue.Tick => [new(0, 1760, 0.03, 0.12, Timbre.Sine), new(0, 880, 0.035, 0.06, Timbre.Sine)],
        SoundCue.TimeUp =>
        [
            new(0, 880, 0.14, 0.17, Timbre.Bell), new(0.16, 880, 0.14, 0.17, Timbre.Bell),
            new(0.32, 659.25, 0.55, 0.19, Timbre.Bell),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "A sound with no recipe."),
    });

    private static short[] Mix(Note[] notes)
    {
        var length = notes.Max(static n => n.Start + n.Length);
        var mixed = new double[(int)Math.Ceiling(length * SampleRate) + 1];
        foreach (var note in notes)
        {
            Add(mixed, note);
        }

        var peak = mixed.Max(Math.Abs);
        var scale = peak > Headroom ? Headroom / peak : 1.0;
        return [.. mixed.Select(s => (short)Math.Round(s * scale * short.MaxValue))];
    }

    private static void Add(double[] mixed, Note note)
    {
        var first = (int)Math.Round(note.Start * SampleRate);
        var count = (int)Math.Round(note.Length * SampleRate);
        var glideTo = note.Glide > 0 ? note.Glide : note.Frequency;

        // Dies to a thirtieth of its level by its end: the fade of a struck or plucked thing.
        var decay = Math.Log(30) / note.Length;
        var phase = 0.0;
        for (var i = 0; i < count && first + i < mixed.Length; i++)
        {
            var t = (double)i / SampleRate;
            var frequency = note.Frequency + ((glideTo - note.Frequency) * (t / note.Length));
            phase += 2 * Math.PI * frequency / SampleRate;
            mixed[first + i] += note.Level * Envelope(t, note.Length, decay) * Wave(note.Timbre, phase);
        }
    }

    private static double Envelope(double t, double length, double decay)
    {
        var attack = t < AttackSeconds ? Smooth(t / AttackSeconds) : 1.0;
        var left = length - t;
        var release = left < ReleaseSeconds ? Smooth(left / ReleaseSeconds) : 1.0;
        return attack * release * Math.Exp(-decay * t);
    }

    // A half cosine from 0 to 1: no corner where the sound begins or ends.
    private static double Smooth(double x) => 0.5 - (0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0, 1)));

    private static double Wave(Timbre timbre, double phase) => timbre switch
    {
        Timbre.Bell => (Math.Sin(phase) + (0.3 * Math.Sin(2 * phase)) + (0.12 * Math.Sin(3 * phase))) / 1.3,

        // The first three odd partials of a triangle wave: its shape without the harsh top.
        Timbre.Triangle => (Math.Sin(phase) - (Math.Sin(3 * phase) / 9) + (Math.Sin(5 * phase) / 25)) / 1.152,
        _ => Math.Sin(phase),
    };
}
