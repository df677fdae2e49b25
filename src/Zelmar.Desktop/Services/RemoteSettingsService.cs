using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Fetches the settings document from an https, http or file address, on a worker thread and
/// with a time-out. A fresh document is cached in the data directory; without one the cache
/// answers, and without a cache the read defaults do.
/// </summary>
internal sealed class RemoteSettingsService : IRemoteSettingsService, IDisposable
{
    public const string CacheFileName = "settings-cache.json";

    // The shipped document, with five years of daily words, is well under 200 KB.
    internal const int MaxDocumentBytes = 2 * 1024 * 1024;

    private readonly Uri address;
    private readonly string cachePath;
    private readonly TimeSpan timeout;
    private readonly ILogger logger;
    private HttpClient? http;
    private Action<IRemoteSettings>? completed;

    public RemoteSettingsService(Uri address, DirectoryInfo dataDirectory, TimeSpan timeout, ILogger<RemoteSettingsService> logger)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        this.address = address;
        cachePath = Path.Combine(dataDirectory.FullName, CacheFileName);
        this.timeout = timeout;
        this.logger = logger;
    }

    /// <summary>The fetch under way, for a host or a test that wants to wait for it; the game does not.</summary>
    public Task? Fetching { get; private set; }

    public void Subscribe(Action<IRemoteSettings> completed) => this.completed += completed;

    public void SetCustomUserId(string userId)
    {
    }

    public void SetEnvironmentId(string environmentId)
    {
    }

    public void Fetch(IReadOnlyDictionary<string, int> userAttributes, IReadOnlyDictionary<string, int> appAttributes)
        => Fetching = Task.Run(FetchAndReportAsync);

    public void Dispose() => http?.Dispose();

    private async Task FetchAndReportAsync()
    {
        var result = await FetchFreshAsync().ConfigureAwait(false) ?? ReadCache() ?? JsonSettings.Empty;
        completed?.Invoke(result);
    }

    private async Task<JsonSettings?> FetchFreshAsync()
    {
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            var text = await ReadDocumentAsync(cancel.Token).ConfigureAwait(false);
            var settings = JsonSettings.Parse(text, SettingsOrigin.Fresh);
            TryWriteCache(text);
            return settings;
        }
        catch (OperationCanceledException)
        {
            logger.LogWarning("The settings at {Address} did not arrive within {Seconds} s.", address, timeout.TotalSeconds);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or JsonException or InvalidDataException or DecoderFallbackException)
        {
            logger.LogWarning("The settings at {Address} could not be read: {Reason}", address, e.Message);
        }

        return null;
    }

    private async Task<string> ReadDocumentAsync(CancellationToken cancel)
    {
        if (address.IsFile)
        {
            var info = new FileInfo(address.LocalPath);
            if (info.Exists && info.Length > MaxDocumentBytes)
            {
                throw new InvalidDataException($"the document is larger than {MaxDocumentBytes} bytes");
            }

            return await File.ReadAllTextAsync(address.LocalPath, cancel).ConfigureAwait(false);
        }

        // Made only for a web address: the shipped settings are a file, and the web stack is heavy to load.
        if (http is null)
        {
            http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
            http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        }

        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > MaxDocumentBytes)
        {
            throw new InvalidDataException($"the document is larger than {MaxDocumentBytes} bytes");
        }

        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxDocumentBytes)
            {
                throw new InvalidDataException($"the document is larger than {MaxDocumentBytes} bytes");
            }

            buffer.Write(chunk, 0, read);
        }

        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private JsonSettings? ReadCache()
    {
        try
        {
            return File.Exists(cachePath) ? JsonSettings.Parse(File.ReadAllText(cachePath), SettingsOrigin.Cache) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            logger.LogWarning("The cached settings in {Path} could not be read: {Reason}", cachePath, e.Message);
            return null;
        }
    }

    private void TryWriteCache(string text)
    {
        try
        {
            AtomicFile.Write(cachePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The settings could not be cached in {Path}: {Reason}", cachePath, e.Message);
        }
    }
}
