using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>
/// The player's progress as one JSON object of texts and integers in the data directory. A
/// commit replaces the file atomically; a file that cannot be read is kept aside and the game
/// starts as on a first run.
/// </summary>
internal sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "progress.json";

    // The store holds a handful of short values; anything far larger is not ours.
    internal const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly string path;
    private readonly ILogger logger;
    private readonly TimeProvider time;
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> numbers = new(StringComparer.Ordinal);

    public FilePreferenceStore(DirectoryInfo directory, ILogger<FilePreferenceStore> logger, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(directory);
        path = Path.Combine(directory.FullName, FileName);
        this.logger = logger;
        this.time = time;
        Load();
    }

    /// <summary>Raised on the main thread when a commit could not be written; the values stay in memory.</summary>
    public event Action<string>? CommitFailed;

    public string GetString(string key, string defaultValue) => texts.GetValueOrDefault(key, defaultValue);

    public int GetInt(string key, int defaultValue) => numbers.GetValueOrDefault(key, defaultValue);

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
        var document = new JsonObject();
        foreach (var key in texts.Keys.Concat(numbers.Keys).Order(StringComparer.Ordinal))
        {
            document[key] = texts.TryGetValue(key, out var text) ? JsonValue.Create(text) : JsonValue.Create(numbers[key]);
        }

        try
        {
            AtomicFile.Write(path, document.ToJsonString(Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogError("The progress could not be saved to {Path}: {Reason}", path, e.Message);
            CommitFailed?.Invoke(e.Message);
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
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"it is {info.Length} bytes long");
            }

            // An editor may have saved the file with a byte order mark; the text after it counts.
            var bytes = File.ReadAllBytes(path);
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

            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        texts[member.Name] = member.Value.GetString()!;
                        break;
                    case JsonValueKind.Number when member.Value.TryGetInt32(out var number):
                        numbers[member.Name] = number;
                        break;
                    default:
                        throw new InvalidDataException($"the value of \"{member.Name}\" is neither a text nor an integer");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            // A text value that is not valid UTF-8 surfaces as an invalid operation while it is read.
            texts.Clear();
            numbers.Clear();
            var aside = MoveAside();
            logger.LogError("The saved progress in {Path} could not be read ({Reason}); it was kept as {Aside} and the game starts afresh.", path, e.Message, aside);
        }
    }

    private string MoveAside()
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        File.Move(path, aside);
        return aside;
    }
}
