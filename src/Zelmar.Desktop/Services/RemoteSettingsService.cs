using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>
/// Fetches the settings document from an https, http or file address, on a worker thread and
/// with a time-out. A fresh document is cached in the data directory; without one the cache
/// answers, then the document shipped with the game, and without that the read defaults.
/// Whatever the address does, the handler is called once: a failure is only a failed fetch.
/// </summary>
internal sealed class RemoteSettingsService : IRemoteSettingsService, IDisposable
{
    public const string CacheFileName = "settings-cache.json";

    // The shipped document, with five years of daily words, is well under 200 KB.
    internal const int MaxDocumentBytes = 2 * 1024 * 1024;

    // Enough for a move and a load balancer; more is a loop.
    internal const int MaxRedirects = 5;

    private readonly Uri address;
    private readonly string? shipped;
    private readonly string cachePath;
    private readonly TimeSpan timeout;
    private readonly ILogger logger;
    private HttpClient? http;
    private Action<IRemoteSettings>? completed;

    /// <param name="shipped">The settings document shipped with the game, the last fallback before the read defaults; null for none.</param>
    public RemoteSettingsService(Uri address, DirectoryInfo dataDirectory, TimeSpan timeout, ILogger<RemoteSettingsService> logger, string? shipped = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        this.address = address;
        this.shipped = shipped;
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
        var result = JsonSettings.Empty;
        try
        {
            result = await FetchFreshAsync().ConfigureAwait(false) ?? ReadCache() ?? ReadShipped() ?? JsonSettings.Empty;
        }
        catch (Exception e)
        {
            logger.LogWarning("The settings could not be read: {Reason}", e.Message);
        }

        completed?.Invoke(result);
    }

    private async Task<JsonSettings?> FetchFreshAsync()
    {
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            var text = await ReadDocumentAsync(cancel.Token).ConfigureAwait(false);
            var settings = JsonSettings.Parse(text, SettingsOrigin.Fresh);
            ReportWrongKeys(settings, address.ToString());
            TryWriteCache(text);
            return settings;
        }
        catch (OperationCanceledException)
        {
            logger.LogWarning("The settings at {Address} did not arrive within {Seconds} s.", address, timeout.TotalSeconds);
        }
        catch (Exception e)
        {
            // Whatever a server or a file does (a redirect to another scheme, a broken
            // certificate, a special file) is a failed fetch, never the end of the game.
            logger.LogWarning("The settings at {Address} could not be read: {Reason}", address, e.Message);
        }

        return null;
    }

    private async Task<string> ReadDocumentAsync(CancellationToken cancel)
    {
        if (address.IsFile)
        {
            // On a worker, so that a file system that stalls cannot hold the fetch past its time-out.
            var path = address.LocalPath;
            return await Task.Run(() => DataFile.ReadAllText(path, MaxDocumentBytes, followLinks: true), cancel).WaitAsync(cancel).ConfigureAwait(false)
                ?? throw new FileNotFoundException($"there is no file {path}");
        }

        // Made only for a web address: the shipped settings are a file, and the web stack is heavy to load.
        if (http is null)
        {
            http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
            http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        }

        var next = address;
        for (var redirects = 0; ; redirects++)
        {
            using var response = await http.GetAsync(next, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (IsRedirect(response.StatusCode))
            {
                if (redirects == MaxRedirects)
                {
                    throw new InvalidDataException($"more than {MaxRedirects} redirects");
                }

                next = RedirectTarget(next, response);
                continue;
            }

            response.EnsureSuccessStatusCode();
            return await ReadBodyAsync(response, cancel).ConfigureAwait(false);
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => (int)status is 301 or 302 or 303 or 307 or 308;

    /// <summary>Only a web address is followed: a redirect must not reach a file or another kind of address.</summary>
    private static Uri RedirectTarget(Uri from, HttpResponseMessage response)
    {
        var location = response.Headers.Location ?? throw new InvalidDataException($"a redirect ({(int)response.StatusCode}) without an address");
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (target.Scheme != Uri.UriSchemeHttps && target.Scheme != Uri.UriSchemeHttp)
        {
            throw new InvalidDataException($"a redirect to {target} is not followed: only http and https are");
        }

        // As the web stack's own redirects do: what came over https does not go on in the clear.
        return from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp
            ? throw new InvalidDataException($"a redirect from https to {target} is not followed")
            : target;
    }

    private static async Task<string> ReadBodyAsync(HttpResponseMessage response, CancellationToken cancel)
    {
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

    private JsonSettings? ReadShipped()
    {
        if (shipped is null || (address.IsFile && Path.GetFullPath(address.LocalPath) == Path.GetFullPath(shipped)))
        {
            return null;
        }

        try
        {
            var text = DataFile.ReadAllText(shipped, MaxDocumentBytes, followLinks: true);
            return text is null ? null : ReportWrongKeys(JsonSettings.Parse(text, SettingsOrigin.Defaults), shipped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or DecoderFallbackException)
        {
            logger.LogWarning("The settings shipped with the game in {Path} could not be read: {Reason}", shipped, e.Message);
            return null;
        }
    }

    private JsonSettings? ReadCache()
    {
        try
        {
            var text = DataFile.ReadAllText(cachePath, MaxDocumentBytes);
            return text is null ? null : ReportWrongKeys(JsonSettings.Parse(text, SettingsOrigin.Cache), cachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or DecoderFallbackException)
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

    private JsonSettings ReportWrongKeys(JsonSettings settings, string where)
    {
        if (settings.WrongKeys.Count > 0)
        {
            logger.LogWarning("The settings in {Where} hold keys of the wrong type, which take their defaults: {Keys}", where, string.Join(", ", settings.WrongKeys));
        }

        return settings;
    }
}
