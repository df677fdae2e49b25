using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.Desktop.Services;

/// <summary>
/// The player's progress as one JSON object of texts and integers in the data directory. A
/// commit replaces the file atomically; a background commit hands the text to a lane of its own
/// and returns, and the lane writes only the newest text handed to it. A value that cannot be
/// read takes its default and the file as it was is kept beside the store; a file that cannot be
/// read at all is moved aside and the game starts as on a first run. Disposing it writes what the
/// lane has not written yet.
/// </summary>
/// <remarks>
/// One thread reads and writes the values (the game's frames); the lane only writes the texts
/// made from them, one write at a time and each the newest, so an older text never lands after
/// a newer one.
/// </remarks>
internal sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "progress.json";

    // The store holds a handful of short values; anything far larger is not ours.
    internal const long MaxFileBytes = 1024 * 1024;


    private readonly string path;
    private readonly ILogger logger;
    private readonly TimeProvider time;
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> numbers = new(StringComparer.Ordinal);

    private readonly HashSet<string> misread = new(StringComparer.Ordinal);
    private readonly BackgroundLane lane;

    // Held while the file is written, or a copy of it kept: one at a time.
    private readonly Lock writing = new();

    // The newest text not yet written, and whether the lane has been asked to write it.
    private readonly Lock handing = new();
    private string? unwritten;
    private bool posted;

    // The writes fail, since the last one that did not: a failing spell is told once.
    private bool failing;

    // The file as it was read, until a copy of it has been kept or nothing asked for one.
    private byte[]? loaded;

    /// <param name="lane">Where background commits are written; a lane of its own when not given.</param>
    public FilePreferenceStore(DirectoryInfo directory, ILogger<FilePreferenceStore> logger, TimeProvider time, BackgroundLane? lane = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        path = Path.Combine(directory.FullName, FileName);
        this.logger = logger;
        this.time = time;
        this.lane = lane ?? new BackgroundLane(logger);
        Load();
    }

    /// <summary>
    /// Raised when a commit could not be written, once per spell of failing writes, on the
    /// thread that wrote it: the caller of <see cref="Commit"/> or <see cref="Flush"/>, or the
    /// lane for a background commit. The values stay in memory for the next commit.
    /// </summary>
    public event Action<SaveFailure>? CommitFailed;

    public string GetString(string key, string defaultValue)
    {
        if (texts.TryGetValue(key, out var text))
        {
            return text;
        }

        if (numbers.ContainsKey(key))
        {
            OfTheOtherKind(key, "a number where a text");
        }

        return defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (numbers.TryGetValue(key, out var number))
        {
            return number;
        }

        if (texts.ContainsKey(key))
        {
            OfTheOtherKind(key, "a text where a number");
        }

        return defaultValue;
    }

    public void SetString(string key, string value)
    {
        numbers.Remove(key);
        texts[key] = value;
    }

    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        numbers[key] = value;
    }

    public void Commit()
    {
        Hand(Text());
        WriteNewest();
    }

    public void CommitInBackground()
    {
        var text = Text();
        lock (handing)
        {
            unwritten = text;
            if (posted)
            {
                return;
            }

            posted = true;
        }

        lane.Post(WriteNewest);
    }

    public void Flush() => WriteNewest();

    public void Dispose() => Flush();

    /// <summary>The values as the file holds them, made on the thread that owns them.</summary>
    private string Text()
    {
        var document = new JsonObject();
        foreach (var key in texts.Keys.Concat(numbers.Keys).Order(StringComparer.Ordinal))
        {
            document[key] = texts.TryGetValue(key, out var text) ? JsonValue.Create(text) : JsonValue.Create(numbers[key]);
        }

        return document.ToJsonString(ReadableJson.Indented);
    }

    private void Hand(string text)
    {
        lock (handing)
        {
            unwritten = text;
        }
    }

    /// <summary>Writes the newest text not yet written, if any; the text is taken only once the file is free.</summary>
    private void WriteNewest()
    {
        lock (writing)
        {
            string? text;
            lock (handing)
            {
                text = unwritten;
                unwritten = null;
                posted = false;
            }

            if (text is null)
            {
                return;
            }

            try
            {
                AtomicFile.Write(path, text);
                loaded = null;
                if (failing)
                {
                    failing = false;
                    logger.LogInformation("The progress is saved to {Path} again.", path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A letter game commits every second: one line and one toast tell the spell.
                if (!failing)
                {
                    failing = true;
                    logger.LogError("The progress could not be saved to {Path}: {Reason}; it is kept in memory and saved once it can be.", path, e.Message);
                    CommitFailed?.Invoke(NoRoom(e) ? SaveFailure.NoRoom : SaveFailure.NotWritable);
                }
            }
        }
    }

    /// <summary>A full disk, or a full quota: ENOSPC or EDQUOT on Unix, ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows.</summary>
    private static bool NoRoom(Exception e)
        => e is IOException { HResult: 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027) };

    /// <summary>
    /// Keeps a copy of the file as it was loaded, once: the game could not read all of a value,
    /// and the next commit would write over what it could not read.
    /// </summary>
    public void KeepOriginal(string reason)
    {
        lock (writing)
        {
            if (loaded is null)
            {
                return;
            }

            if (CopyAside(loaded) is { } aside)
            {
                logger.LogWarning("The saved progress in {Path} is kept as it was as {Aside}: {Reason}", path, aside, reason);
            }

            loaded = null;
        }
    }

    /// <summary>A value stored as the other kind is read as absent; the next commit writes over it, so the file is kept first.</summary>
    private void OfTheOtherKind(string key, string what)
    {
        if (!misread.Add(key))
        {
            return;
        }

        logger.LogWarning("The saved \"{Key}\" in {Path} is {What} is expected; it takes its default.", key, path, what);
        KeepOriginal($"\"{key}\" could not be read");
    }

    private void Load()
    {
        try
        {
            var bytes = DataFile.ReadAll(path, MaxFileBytes);
            if (bytes is null)
            {
                return;
            }

            // An editor may have saved the file with a byte order mark; the text after it counts.
            var text = bytes.AsMemory();
            if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                text = text[3..];
            }

            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("it is not a JSON object");
            }

            loaded = bytes;
            var unreadable = ReadValues(document.RootElement);
            if (unreadable.Count > 0)
            {
                var aside = CopyAside(bytes) ?? "(no copy could be made)";
                loaded = null;
                foreach (var (key, reason) in unreadable)
                {
                    logger.LogWarning("The value of \"{Key}\" in the saved progress in {Path} cannot be read ({Reason}); it takes its default, and the file as it was is kept as {Aside}.", key, path, reason, aside);
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            // A text value that is not valid UTF-8 surfaces as an invalid operation while it is read.
            texts.Clear();
            numbers.Clear();
            loaded = null;
            var aside = MoveAside();
            logger.LogError("The saved progress in {Path} could not be read ({Reason}); it was kept as {Aside} and the game starts afresh.", path, e.Message, aside);
        }
    }

    /// <summary>
    /// Takes every member that is a text or an integer; the others are left out and returned with
    /// the reason. A key given twice is one the game never wrote, and neither of its values is
    /// more likely the player's than the other: it takes its default like a value of no kind.
    /// </summary>
    private List<(string Key, string Reason)> ReadValues(JsonElement root)
    {
        var unreadable = new List<(string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            if (!seen.Add(member.Name))
            {
                texts.Remove(member.Name);
                numbers.Remove(member.Name);
                if (twice.Add(member.Name))
                {
                    unreadable.Add((member.Name, "the key is given more than once"));
                }

                continue;
            }

            switch (member.Value.ValueKind)
            {
                case JsonValueKind.String:
                    texts[member.Name] = member.Value.GetString()!;
                    numbers.Remove(member.Name);
                    break;
                case JsonValueKind.Number when member.Value.TryGetInt32(out var number):
                    numbers[member.Name] = number;
                    texts.Remove(member.Name);
                    break;
                default:
                    texts.Remove(member.Name);
                    numbers.Remove(member.Name);
                    unreadable.Add((member.Name, $"{member.Value.GetRawText()} is neither a text nor a 32-bit integer"));
                    break;
            }
        }

        return unreadable;
    }

    private string? CopyAside(byte[] content)
    {
        var aside = FreeAsideName();
        try
        {
            using var stream = DataFile.CreateNew(aside);
            stream.Write(content);
            stream.Flush(flushToDisk: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogError("The saved progress in {Path} could not be kept as {Aside}: {Reason}", path, aside, e.Message);
            return null;
        }
    }

    private string MoveAside()
    {
        var aside = FreeAsideName();
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Move(path, aside);
        }
        else
        {
            // A link is moved itself, not what it points to.
            File.Move(path, aside);
        }

        return aside;
    }

    private string FreeAsideName()
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; Path.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        return aside;
    }
}
