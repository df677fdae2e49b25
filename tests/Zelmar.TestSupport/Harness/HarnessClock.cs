using Microsoft.Extensions.Time.Testing;

namespace Zelmar.Tests.Harness;

/// <summary>
/// The clock the game reads. Frames step the fake clock underneath; the wall clock can also be
/// set apart from it, as a player who changes the device's date and time does: the calendar
/// moves, while the steady clock behind the frames goes on as before.
/// </summary>
public sealed class HarnessClock : TimeProvider
{
    private TimeSpan wallShift;

    public HarnessClock(FakeTimeProvider steady)
    {
        Steady = steady;
    }

    /// <summary>The clock that frames advance; the game's frame times come from it.</summary>
    public FakeTimeProvider Steady { get; }

    public override TimeZoneInfo LocalTimeZone => Steady.LocalTimeZone;

    public override long TimestampFrequency => Steady.TimestampFrequency;

    /// <summary>The local date and time the game sees now.</summary>
    public DateTime LocalNow => GetLocalNow().DateTime;

    public override DateTimeOffset GetUtcNow() => (Steady.GetUtcNow() + wallShift).ToUniversalTime();

    public override long GetTimestamp() => Steady.GetTimestamp();

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        => Steady.CreateTimer(callback, state, dueTime, period);

    /// <summary>Sets the device clock to a local time, forward or back; no time passes for the game.</summary>
    public void SetLocalTime(DateTime local)
    {
        var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), LocalTimeZone);
        wallShift += new DateTimeOffset(utc, TimeSpan.Zero) - GetUtcNow();
    }
}
