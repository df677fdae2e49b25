using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>
/// The game's reminders, kept in a file in the data directory. A reminder that falls due while
/// the game runs is shown through the desktop's notification service where there is one, and
/// logged where there is not.
/// </summary>
internal sealed class ReminderSchedule : INotificationService
{
    public const string FileName = "reminders.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly string path;
    private readonly ILogger logger;
    private readonly List<(int Id, string ChannelId, LocalNotification Notification)> reminders = [];
    private NotificationChannel? channel;
    private Action<ReceivedNotification>? received;
    private int nextId = 1;
    private bool dirty;

    public ReminderSchedule(DirectoryInfo directory, ILogger<ReminderSchedule> logger)
    {
        ArgumentNullException.ThrowIfNull(directory);
        path = Path.Combine(directory.FullName, FileName);
        this.logger = logger;
        Load();
    }

    public IReadOnlyList<(int Id, string ChannelId, LocalNotification Notification)> Reminders => reminders;

    public void RegisterChannel(NotificationChannel channel)
    {
        this.channel = channel;
        dirty = true;
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        var id = nextId++;
        reminders.Add((id, channelId, notification));
        dirty = true;
        return id;
    }

    public void CancelAll()
    {
        reminders.Clear();
        dirty = true;
    }

    public void Subscribe(Action<ReceivedNotification> handler) => received += handler;

    /// <summary>
    /// Shows what has fallen due and writes the schedule if it changed. The game schedules a
    /// year of reminders at once; writing once afterwards rather than per reminder keeps that cheap.
    /// </summary>
    public void Tick(DateTime localNow)
    {
        for (var i = 0; i < reminders.Count; i++)
        {
            var (id, channelId, notification) = reminders[i];
            if (notification.FireTime > localNow)
            {
                continue;
            }

            reminders.RemoveAt(i--);
            dirty = true;
            Show(notification);
            received?.Invoke(new ReceivedNotification(id, notification.Title, notification.Text, channelId));
        }

        if (dirty)
        {
            Save();
        }
    }

    private void Show(LocalNotification notification)
    {
        var notifySend = FindOnPath("notify-send");
        if (notifySend is null)
        {
            logger.LogInformation("Reminder: {Title} - {Text}", notification.Title, notification.Text);
            return;
        }

        try
        {
            var start = new ProcessStartInfo(notifySend) { UseShellExecute = false };
            foreach (var argument in (ReadOnlySpan<string>)["--app-name=Зелмар", notification.Title, notification.Text])
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            logger.LogInformation("Reminder: {Title} - {Text} ({Reason})", notification.Title, notification.Text, e.Message);
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, program);
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private void Save()
    {
        var list = new JsonArray();
        foreach (var (id, channelId, n) in reminders)
        {
            list.Add(new JsonObject
            {
                ["id"] = id,
                ["channel"] = channelId,
                ["title"] = n.Title,
                ["text"] = n.Text,
                ["fireTime"] = n.FireTime.ToString("s", CultureInfo.InvariantCulture),
            });
        }

        var document = new JsonObject
        {
            ["channel"] = channel is null ? null : JsonSerializer.SerializeToNode(channel),
            ["nextId"] = nextId,
            ["reminders"] = list,
        };
        try
        {
            AtomicFile.Write(path, document.ToJsonString(Indented));
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The reminders could not be saved to {Path}: {Reason}", path, e.Message);
            dirty = false;
        }
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            // A year of reminders is some tens of kilobytes; the file is never read through a link.
            var document = JsonNode.Parse(DataFile.ReadAllText(path, 4 * 1024 * 1024) ?? string.Empty) as JsonObject
                ?? throw new JsonException("not a JSON object");
            nextId = document["nextId"]?.GetValue<int>() ?? 1;
            foreach (var item in document["reminders"]?.AsArray() ?? [])
            {
                var fire = DateTime.Parse(Text(item, "fireTime"), CultureInfo.InvariantCulture);
                var notification = new LocalNotification(
                    Text(item, "title"),
                    Text(item, "text"),
                    string.Empty,
                    string.Empty,
                    fire,
                    default,
                    BigTextStyle: true,
                    ShouldAutoCancel: true);
                var id = item?["id"]?.GetValue<int>() ?? throw new JsonException("a reminder has no id");
                reminders.Add((id, Text(item, "channel"), notification));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or InvalidDataException or System.Text.DecoderFallbackException)
        {
            // A damaged schedule is rebuilt on the next new day; until then there are no reminders.
            reminders.Clear();
            logger.LogWarning("The reminders in {Path} could not be read and were dropped: {Reason}", path, e.Message);
        }
    }

    private static string Text(JsonNode? item, string name)
        => item?[name]?.GetValue<string>() ?? throw new JsonException($"a reminder has no {name}");
}
