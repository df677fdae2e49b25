namespace Zelmar.Desktop.Hosting;

/// <summary>
/// A clock that starts at a chosen local time and then runs on at the real pace, so a tester
/// can play any day (or cross a midnight) without touching the machine's clock.
/// </summary>
internal sealed class StartAtTimeProvider : TimeProvider
{
    private readonly DateTimeOffset start;
    private readonly long startTimestamp;

    public StartAtTimeProvider(DateTimeOffset start)
    {
        this.start = start;
        startTimestamp = System.GetTimestamp();
    }

    public override TimeZoneInfo LocalTimeZone => System.LocalTimeZone;

    public override DateTimeOffset GetUtcNow() => start.ToUniversalTime() + System.GetElapsedTime(startTimestamp);
}
