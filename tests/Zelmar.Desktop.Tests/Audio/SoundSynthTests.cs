using Xunit;
using Zelmar.Desktop.Audio;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Audio;

public sealed class SoundSynthTests
{
    private const double SamplesPerMillisecond = SoundSynth.SampleRate / 1000.0;

    public static TheoryData<SoundCue> Cues => [.. Enum.GetValues<SoundCue>()];

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_sound_is_short_soft_and_swells_in_and_dies_away_without_a_click(SoundCue cue)
    {
        var samples = SoundSynth.Render(cue).Select(static s => s / (double)short.MaxValue).ToArray();
        var peak = samples.Max(Math.Abs);
        var head = samples.Take((int)SamplesPerMillisecond).Max(Math.Abs);
        var tail = samples.TakeLast((int)(2 * SamplesPerMillisecond)).Max(Math.Abs);
        var biggestStep = samples.Zip(samples.Skip(1), static (a, b) => Math.Abs(b - a)).Max();

        Assert.InRange(samples.Length / SamplesPerMillisecond, 20, 1000);

        // Between -24 and -6 dB of full scale: heard, with room for several sounds at once.
        Assert.InRange(peak, 0.063, 0.5);
        Assert.True(samples[0] == 0, $"{cue} starts at {samples[0]}.");
        Assert.True(head < peak / 4, $"{cue} is at {head / peak:P0} of its peak within its first millisecond.");
        Assert.True(tail < peak / 100, $"{cue} is at {tail / peak:P0} of its peak in its last two milliseconds.");

        // A tone moves smoothly from one sample to the next; a click is a jump of the order of the level itself.
        Assert.True(biggestStep < peak / 3, $"{cue} jumps by {biggestStep / peak:P0} of its peak between two samples.");
    }

    [Fact]
    public void Each_moment_has_a_sound_of_its_own()
    {
        var sounds = Enum.GetValues<SoundCue>().Select(SoundSynth.Render).ToList();

        Assert.Equal(sounds.Count, sounds.Select(static s => Convert.ToBase64String(s.SelectMany(BitConverter.GetBytes).ToArray())).Distinct().Count());
    }
}
