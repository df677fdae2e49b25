using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.Desktop.Services;

/// <summary>What the reminders file holds: the channel, the next identifier and the reminders.</summary>
internal sealed record ReminderFileContents(NotificationChannel? Channel, int NextId, IReadOnlyList<StoredReminder> Reminders)
{
    public static ReminderFileContents Empty { get; } = new(null, 1, []);
}

/// <summary>
/// The reminders file of a data folder, as the game writes it and as the desktop's due-reminder
/// run reads it. It is read like every file of the data folder: never through a link, only a
/// regular file, and capped. Each reminder in it is checked on its own: one whose identifier or
/// time the game cannot use is dropped with a warning and the others stand; only a file that is
/// no JSON object with a list of reminders is dropped whole.
/// </summary>
internal static class ReminderFile
{
    public const string FileName = "reminders.json";

    // A year of reminders is some tens of kilobytes.
    private const long MaxBytes = 4 * 1024 * 1024;
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss";

    public static string PathIn(DirectoryInfo directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        return Path.Combine(directory.FullName, FileName);
    }

    /// <summary>Replaces the file whole (see <see cref="AtomicFile"/>); throws what the disk throws.</summary>
    public static void Write(string path, ReminderFileContents contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var list = new JsonArray();
        foreach (var (id, channelId, n) in contents.Reminders)
        {
            list.Add((JsonNode)new JsonObject
            {
                ["id"] = id,
                ["channel"] = channelId,
                ["title"] = n.Title,
                ["text"] = n.Text,
                ["fireTime"] = n.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture),
            });
        }

        var document = new JsonObject
        {
            ["channel"] = contents.Channel is null ? null : JsonSerializer.SerializeToNode(contents.Channel, DesktopJsonContext.Default.NotificationChannel),
            ["nextId"] = contents.NextId,
            ["reminders"] = list,
        };
        AtomicFile.Write(path, document.ToJsonString(ReadableJson.Indented));
    }

    /// <summary>
    /// The reminders in the file, those that could be read; none when there is no file. Null,
    /// with a warning, when the file cannot be read at all. <paramref name="zone"/> is the time
    /// zone the fire times are read in.
    /// </summary>
    public static ReminderFileContents? Read(string path, TimeZoneInfo zone, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        try
        {
            var node = DataFile.ReadJson(path, MaxBytes);
            if (node is null)
            {
                return ReminderFileContents.Empty;
            }

            var document = node as JsonObject ?? throw new JsonException("it is not a JSON object");
            var items = document["reminders"] switch
            {
                null => [],
                JsonArray array => array,
                _ => throw new JsonException("its reminders are not a list"),
            };
            var reminders = new List<StoredReminder>();
            var taken = new HashSet<int>();
            var dropped = new List<string>();
            foreach (var item in items)
            {
                if (Entry(item, zone, reminders, taken) is { } problem)
                {
                    dropped.Add(problem);
                }
            }

            if (dropped.Count > 0)
            {
                logger.LogWarning(
                    "{Count} of the {Total} reminders in {Path} could not be read and were dropped; the first: {Reason}",
                    dropped.Count,
                    items.Count,
                    path,
                    dropped[0]);
            }

            return new ReminderFileContents(null, NextId(document, reminders, path, logger), reminders);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or DecoderFallbackException)
        {
            logger.LogWarning("The reminders in {Path} could not be read and were dropped: {Reason}", path, e.Message);
            return null;
        }
    }

    /// <summary>Adds the reminder an entry holds, or says what is wrong with it.</summary>
    private static string? Entry(JsonNode? item, TimeZoneInfo zone, List<StoredReminder> reminders, HashSet<int> taken)
    {
        if (item is not JsonObject entry)
        {
            return $"a reminder is {Shown(item)}, not an object";
        }

        if (entry["id"] is null)
        {
            return "a reminder has no id";
        }

        if (!Integer(entry["id"], out var id) || id < 1)
        {
            return $"the id {Shown(entry["id"])} is not a whole number from 1 to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}";
        }

        if (taken.Contains(id))
        {
            return $"the id {id.ToString(CultureInfo.InvariantCulture)} is taken by an earlier reminder";
        }

        string? missing = null;
        string Field(string name)
        {
            if (Text(entry[name], out var value))
            {
                return value;
            }

            missing ??= name;
            return string.Empty;
        }

        var channel = Field("channel");
        var title = Field("title");
        var text = Field("text");
        var time = Field("fireTime");
        if (missing is not null)
        {
            return $"reminder {id.ToString(CultureInfo.InvariantCulture)} has no text {missing}";
        }

        if (!DateTime.TryParseExact(time, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var fire)
            || StoredReminder.Instant(fire, zone) is null)
        {
            return $"reminder {id.ToString(CultureInfo.InvariantCulture)} has the fire time \"{LogText.Outside(time, 30)}\", not a local time from "
                + $"{StoredReminder.EarliestTime.ToString(TimeFormat, CultureInfo.InvariantCulture)} to {StoredReminder.LatestTime.ToString(TimeFormat, CultureInfo.InvariantCulture)}";
        }

        var notification = new LocalNotification(title, text, string.Empty, string.Empty, fire, default, BigTextStyle: true, ShouldAutoCancel: true);
        reminders.Add(new StoredReminder(id, channel, notification));
        taken.Add(id);
        return null;
    }

    /// <summary>The stored next identifier; one past the largest in use when it is missing or cannot be used.</summary>
    private static int NextId(JsonObject document, List<StoredReminder> reminders, string path, ILogger logger)
    {
        var largest = reminders.Count == 0 ? 0 : reminders.Max(static r => r.Id);
        var fallback = largest == int.MaxValue ? 1 : largest + 1;
        var stored = document["nextId"];
        if (stored is null)
        {
            return fallback;
        }

        if (Integer(stored, out var next) && next >= 1)
        {
            return next;
        }

        logger.LogWarning("The next reminder id {Value} in {Path} is not a whole number from 1 up; {Next} is used", Shown(stored), path, fallback);
        return fallback;
    }

    private static bool Integer(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue number && number.GetValueKind() == JsonValueKind.Number && number.TryGetValue(out value);
    }

    private static bool Text(JsonNode? node, out string value)
    {
        value = string.Empty;
        return node is JsonValue text && text.GetValueKind() == JsonValueKind.String && text.TryGetValue(out value!);
    }

    private static string Shown(JsonNode? node) => node is null ? "null" : LogText.Outside(node.ToJsonString(), 30);
}
