using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Records analytics events as JSON lines in the data directory, one line per event, written
/// through at every flush. A line cut short by a crash is left as it is; the next start begins
/// on a fresh line.
/// </summary>
internal sealed class AnalyticsLog : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly ILogger logger;
    private readonly TimeProvider time;
    private readonly FileStream? stream;
    private readonly MemoryStream pending = new(4096);
    private readonly Func<string> storedPlayerId;
    private volatile string userId = string.Empty;

    // The writes fail, since the last one that did not.
    private bool failing;

    /// <param name="storedPlayerId">The player id as the store holds it, for the events written before the initialisation.</param>
    public AnalyticsLog(DirectoryInfo directory, TimeProvider time, ILogger<AnalyticsLog> logger, Func<string>? storedPlayerId = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        this.time = time;
        this.logger = logger;
        this.storedPlayerId = storedPlayerId ?? (static () => string.Empty);
        var path = Path.Combine(directory.FullName, FileName);
        try
        {
            // Unbuffered, so that a write that fails leaves nothing behind to be retried later;
            // never through a link planted in the folder.
            stream = DataFile.OpenOrCreate(path);
            StartOnFreshLine(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Analytics must never stop the game; without the file the events are only logged.
            logger.LogWarning("Analytics events cannot be written to {Path}: {Reason}", path, e.Message);
            stream = null;
        }
    }

    public async Task InitializeAsync(string environmentName, string analyticsUserId)
    {
        userId = analyticsUserId;
        await Task.Yield();
    }

    public Task<IReadOnlyList<string>> CheckForRequiredConsentsAsync() => Task.FromResult<IReadOnlyList<string>>([]);

    public void RecordEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        using (var writer = new Utf8JsonWriter(pending, ReadableJson.Compact))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.GetUtcNow());
            // Events of the start-up come before the initialisation; a returning player has an id already.
            writer.WriteString("userId", userId.Length > 0 ? userId : storedPlayerId());
            writer.WriteString("event", eventName);
            writer.WriteStartObject("parameters");
            foreach (var (name, value) in parameters)
            {
                writer.WriteStartObject(name);
                switch (value)
                {
                    case int number:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", number);
                        break;
                    case bool flag:
                        writer.WriteString("type", "bool");
                        writer.WriteBoolean("value", flag);
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", value.ToString());
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        pending.WriteByte((byte)'\n');
    }

    public void Flush()
    {
        if (stream is null || pending.Length == 0)
        {
            pending.SetLength(0);
            return;
        }

        var before = stream.Length;
        try
        {
            stream.Write(pending.GetBuffer(), 0, (int)pending.Length);
            stream.Flush();
        }
        catch (IOException e)
        {
            // A full disk refuses every event until there is room: the spell is told once.
            if (!failing)
            {
                failing = true;
                logger.LogWarning("Analytics events could not be written: {Reason}", e.Message);
            }

            pending.SetLength(0);
            TakeBack(stream, before);
            return;
        }

        pending.SetLength(0);
        if (failing)
        {
            failing = false;
            logger.LogInformation("Analytics events are written again.");
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        pending.Dispose();
    }

    /// <summary>
    /// Cuts off the part of a write that a full disk let through, so the file holds whole lines
    /// only; where even that fails, the next write begins on a fresh line.
    /// </summary>
    private void TakeBack(FileStream file, long length)
    {
        try
        {
            file.SetLength(length);
            file.Seek(0, SeekOrigin.End);
        }
        catch (IOException)
        {
            pending.SetLength(0);
            pending.WriteByte((byte)'\n');
        }
    }

    private static void StartOnFreshLine(FileStream file)
    {
        if (file.Length > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            var last = file.ReadByte();
            file.Seek(0, SeekOrigin.End);
            if (last != '\n')
            {
                file.WriteByte((byte)'\n');
                file.Flush();
            }
        }
    }
}
