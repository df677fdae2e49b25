using Zelmar.Platform;

namespace Zelmar.Tests.Harness;

/// <summary>A sound sink that hears nothing and keeps every sound asked for, with the clock's time of the asking.</summary>
public sealed class RecordingSoundPlayer : ISoundPlayer
{
    private readonly TimeProvider time;

    public RecordingSoundPlayer(TimeProvider time)
    {
        this.time = time;
    }

    public List<(SoundCue Cue, DateTimeOffset At)> Played { get; } = [];

    public IEnumerable<SoundCue> Cues => Played.Select(static p => p.Cue);

    public void Play(SoundCue cue) => Played.Add((cue, time.GetUtcNow()));

    /// <summary>The seconds from <paramref name="since"/> at which the cue was played.</summary>
    public IReadOnlyList<double> SecondsOf(SoundCue cue, DateTimeOffset since)
        => [.. Played.Where(p => p.Cue == cue).Select(p => Math.Round((p.At - since).TotalSeconds, 3))];
}
