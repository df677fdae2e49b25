using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Hosting;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>
/// Links planted in the data folder, where the game writes its own files or their temporary
/// copies: the game writes its own file, never what a link points to, and reads nothing through one.
/// </summary>
public sealed class PlantedLinkTests : IDisposable
{
    private const string Untouched = "a file of the player's own";
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0);

    private readonly TempFolder folder = new("links");
    private readonly TempFolder elsewhere = new("link-targets");

    /// <summary>The names of the data folder that a link may take.</summary>
    public static TheoryData<string> Links() => new()
    {
        AnalyticsLog.FileName,
        ReminderFile.FileName,
        ReminderFile.FileName + ".tmp",
        RemoteSettingsService.CacheFileName,
        RemoteSettingsService.CacheFileName + ".tmp",
        WindowPlacement.FileName,
        FrontRequests.FileName,
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_in_the_data_folder_is_never_written_or_read_through(string name)
    {
        var target = Path.Combine(elsewhere.Path, "target");
        File.WriteAllText(target, Untouched);
        File.CreateSymbolicLink(Path.Combine(folder.Path, name), target);

        var warnings = UseTheFile(name);

        Assert.Equal(Untouched, File.ReadAllText(target));
        if (warnings is not null)
        {
            Assert.Contains(warnings, line => line.Contains("symbolic link", StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        folder.Dispose();
        elsewhere.Dispose();
    }

    /// <summary>
    /// Lets the service that owns the file read it and write it as the game does; returns its
    /// warnings, or null where nothing is logged (a temporary file is replaced, a request that
    /// cannot be sent says so to its caller).
    /// </summary>
    private List<string>? UseTheFile(string name)
    {
        if (name == AnalyticsLog.FileName)
        {
            var log = new RecordingLogger<AnalyticsLog>();
            using var analytics = new AnalyticsLog(folder.Info, new FakeTimeProvider(), log);
            analytics.RecordEvent("zelmarStartGame", [new("zelmarIsDailyGame", true)]);
            analytics.Flush();
            return [.. log.AtLeast(LogLevel.Warning)];
        }

        if (name == WindowPlacement.FileName)
        {
            var log = new RecordingLogger<WindowPlacement>();
            Assert.Null(WindowPlacement.Load(folder.Info, log));
            return [.. log.AtLeast(LogLevel.Warning)];
        }

        if (name == FrontRequests.FileName)
        {
            // A second start asking for the window does not write through the link, and says it could not ask.
            Assert.False(FrontRequests.Send(folder.Info));
            return null;
        }

        if (name.StartsWith(ReminderFile.FileName, StringComparison.Ordinal))
        {
            var log = new RecordingLogger<ReminderSchedule>();

            // No scheduler on the search path: the reminders stay with the game and its file.
            var desktop = new DesktopReminders(new NotifySend(new ProgramSearchPath(string.Empty)), null);
            var clock = new FakeTimeProvider(new DateTimeOffset(Noon));
            using (var reminders = new ReminderSchedule(folder.Info, clock, log, desktop))
            {
                reminders.Schedule(new LocalNotification("Нова реч", "Погоди реч за дан", "icon_small", "icon_large", Noon.AddDays(1), default, BigTextStyle: true, ShouldAutoCancel: true), "zelmar_daily");
                reminders.Tick(Noon);
                Assert.True(reminders.Flush(TimeSpan.FromSeconds(10)), "The reminders were not written.");
            }

            using var again = new ReminderSchedule(folder.Info, clock, NullLogger<ReminderSchedule>.Instance, desktop);
            Assert.Single(again.Reminders);
            return name.EndsWith(".tmp", StringComparison.Ordinal) ? null : [.. log.AtLeast(LogLevel.Warning)];
        }

        var settingsLog = new RecordingLogger<RemoteSettingsService>();
        var document = Path.Combine(folder.Path, "published.json");
        File.WriteAllText(document, """{"requiredVersion": 4}""");
        using var service = new RemoteSettingsService(name.EndsWith(".tmp", StringComparison.Ordinal) ? new Uri(document) : new Uri(Path.Combine(folder.Path, "missing.json")), folder.Info, TimeSpan.FromSeconds(10), settingsLog);
        IRemoteSettings? result = null;
        service.Subscribe(settings => result = settings);
        service.Fetch(new Dictionary<string, int>(), new Dictionary<string, int>());
        Assert.True(service.Fetching!.Wait(TimeSpan.FromSeconds(20)), "The fetch did not end.");
        Assert.NotNull(result);
        Assert.NotEqual(SettingsOrigin.Cache, result.Origin);
        return name.EndsWith(".tmp", StringComparison.Ordinal) ? null : [.. settingsLog.AtLeast(LogLevel.Warning)];
    }
}
