/*
 * Runs RemoteSettingsService against a loopback HTTP server or a file on disk and checks where the
 * settings end up coming from: the fresh document, the cache file or the defaults. A test first
 * puts the cache file into the state it needs, then picks a server that answers in one fixed way,
 * and calls Fetch. That helper builds a new service over the test's own temporary folder, waits a
 * bounded time and hands back the single result. The assertions compare values, the text of the
 * cache file and the recorded warnings, so both the choice of source and its side effects are
 * pinned.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder, and with it the cache file, and
/// the log start out empty and nothing carries over between cases.
/// </summary>
public sealed class RemoteSettingsServiceTests : IDisposable
{
    /// <summary>
    /// The Cyrillic text shows that the document is decoded as UTF-8 and reaches the cache
    /// unchanged.
    /// </summary>
    private const string Document = """{"requiredVersion": 4, "freePracticeGamesDaily": 3, "startWithDaily": true, "betaHeaderText": "бета"}""";
    /// <summary>
    /// Both numbers differ from those in Document (5 and 7 against 4 and 3), so a value read back
    /// tells which of the two was used.
    /// </summary>
    private const string CachedDocument = """{"requiredVersion": 5, "freePracticeGamesDaily": 7}""";

    /// <summary>
    /// Short enough to wait out in a test; the service's warning gives it as "0.3 s".
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(300);
    /// <summary>
    /// Used where the time-out should play no part. Tests that expect an immediate failure also
    /// measure against it: finishing sooner shows that something other than the time-out ended the
    /// fetch.
    /// </summary>
    private static readonly TimeSpan UsualTimeout = TimeSpan.FromSeconds(10);

    // Far above any time-out here: a fetch that is not over by then hangs.
    private static readonly TimeSpan UpperBound = TimeSpan.FromSeconds(20);

    private readonly TempFolder folder = new("settings");
    private readonly RecordingLogger<RemoteSettingsService> log = new();

    /// <summary>
    /// The name comes from the service's own constant, so a test that plants a cache file writes
    /// exactly where the service will look.
    /// </summary>
    private string CachePath => folder.File(RemoteSettingsService.CacheFileName);

    /// <summary>
    /// Pairs a label for the failure message with a body that must be turned down. The array and
    /// the text are valid JSON, but their root is not an object; the last body has the bytes 0xFF
    /// and 0xFE, which never occur in UTF-8, inside a key of an otherwise well-formed object.
    /// </summary>
    public static TheoryData<string, byte[]> InvalidDocuments() => new()
    {
        { "prose", "the settings are down for maintenance"u8.ToArray() },
        { "cut short", "{\"requiredVersion\": 4, \"freePractice"u8.ToArray() },
        { "an empty body", [] },
        { "a JSON array", "[{\"requiredVersion\": 4}]"u8.ToArray() },
        { "a JSON text", "\"requiredVersion\""u8.ToArray() },
        { "an HTML error page", "<html><body>502 Bad Gateway</body></html>"u8.ToArray() },
        { "not UTF-8", [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
    };

    /// <summary>
    /// The plain successful path: the values are read, the cache file is created with the same
    /// text, and nothing is logged at warning level or above.
    /// </summary>
    [Fact]
    public void A_fresh_document_is_read_and_cached()
    {
        using var server = LoopbackServer.Answering(200, Document);

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Fresh, settings.Origin);
        Assert.Equal(4, settings.GetInt("requiredVersion", 0));
        Assert.Equal(3, settings.GetInt("freePracticeGamesDaily", 0));
        Assert.True(settings.GetBool("startWithDaily", false));
        Assert.Equal("бета", settings.GetString("betaHeaderText", "?"));
        // A key the document lacks gives back the fallback of the caller, here 9.
        Assert.Equal(9, settings.GetInt("absent", 9));
        Assert.Equal(Document, File.ReadAllText(CachePath));
        // One request is enough; a success must not be fetched a second time.
        Assert.Equal(1, server.Requests);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// The failing answer carries a perfectly good document, so a service that ignored the status
    /// code would give 4 instead of the cached 5 and would overwrite the cache.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(404)]
    public void A_failed_answer_falls_back_to_the_cache_and_leaves_it_as_it_was(int status)
    {
        File.WriteAllText(CachePath, CachedDocument);
        using var server = LoopbackServer.Answering(status, Document);

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Cache, settings.Origin);
        Assert.Equal(5, settings.GetInt("requiredVersion", 0));
        Assert.Equal(7, settings.GetInt("freePracticeGamesDaily", 0));
        Assert.Equal(CachedDocument, File.ReadAllText(CachePath));
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The body is a JSON object here too, so it must be the status that rejects it. With no cache
    /// the caller's fallback comes through, and no cache file may be made out of an error answer.
    /// </summary>
    [Fact]
    public void A_failed_answer_without_a_cache_gives_the_defaults()
    {
        using var server = LoopbackServer.Answering(500, """{"error": "internal"}""");

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Defaults, settings.Origin);
        Assert.Equal(4, settings.GetInt("requiredVersion", 4));
        Assert.False(File.Exists(CachePath));
    }

    /// <summary>
    /// The server accepts the request and stays silent, so the time-out alone can end the fetch.
    /// The cached values then apply, and the cache file keeps its text.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_is_given_up_at_the_time_out()
    {
        File.WriteAllText(CachePath, CachedDocument);
        using var server = LoopbackServer.Hanging();

        var settings = Fetch(server.Address, ShortTimeout);

        Assert.Equal(SettingsOrigin.Cache, settings.Origin);
        Assert.Equal(5, settings.GetInt("requiredVersion", 0));
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("did not arrive within 0.3 s", StringComparison.Ordinal));
        Assert.Equal(CachedDocument, File.ReadAllText(CachePath));
    }

    /// <summary>
    /// The time-out has to cover reading the body as well as waiting for the answer to begin. The
    /// part that did arrive must not be used or cached, and as no cache was planted the result is
    /// the defaults.
    /// </summary>
    [Fact]
    public void A_server_that_stops_in_the_middle_of_the_document_is_given_up_at_the_time_out()
    {
        using var server = LoopbackServer.HangingInTheBody();

        var settings = Fetch(server.Address, ShortTimeout);

        Assert.Equal(SettingsOrigin.Defaults, settings.Origin);
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("did not arrive", StringComparison.Ordinal));
        Assert.False(File.Exists(CachePath));
    }

    /// <summary>
    /// A status of 200 does not make a document valid: a body that cannot be read as a JSON object
    /// is treated like a failed request, and the good cache survives it.
    /// </summary>
    [Theory]
    [MemberData(nameof(InvalidDocuments))]
    public void A_document_that_is_not_a_JSON_object_counts_as_a_failed_fetch(string what, byte[] body)
    {
        File.WriteAllText(CachePath, CachedDocument);
        using var server = LoopbackServer.Answering(200, body);

        var settings = Fetch(server.Address);

        // A condition with a message is used in place of Assert.Equal so that a failure names the
        // row by its label.
        Assert.True(settings.Origin == SettingsOrigin.Cache, $"{what}: the origin is {settings.Origin}.");
        Assert.Equal(5, settings.GetInt("requiredVersion", 0));
        Assert.Equal(CachedDocument, File.ReadAllText(CachePath));
        // One failed fetch is reported by one warning, not by one for the parsing and another for
        // the fallback.
        Assert.Single(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The body breaks off after a comma, with the closing brace missing. The readable number
    /// before the break must not be picked out of it.
    /// </summary>
    [Fact]
    public void Garbage_without_a_cache_gives_the_defaults_and_caches_nothing()
    {
        using var server = LoopbackServer.Answering(200, "{\"requiredVersion\": 4,");

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Defaults, settings.Origin);
        Assert.False(File.Exists(CachePath));
    }

    /// <summary>
    /// The body is 6 * 1024 * 1024 = 6,291,456 bytes of valid JSON, so its size is the sole ground
    /// for refusal. The two rows make sure that the limit holds whether or not the server is told
    /// to send the length, so it cannot rest on a declared length alone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_document_of_several_megabytes_is_refused(bool withLength)
    {
        File.WriteAllText(CachePath, CachedDocument);
        using var server = LoopbackServer.Answering(200, PaddedDocument(6 * 1024 * 1024), withLength);

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Cache, settings.Origin);
        Assert.Equal(CachedDocument, File.ReadAllText(CachePath));
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("larger than", StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart of the refusal above: 1,024 bytes below the limit, with no length sent, the
    /// document must still be read to its end and accepted.
    /// </summary>
    [Fact]
    public void A_document_just_under_the_size_limit_is_taken()
    {
        var body = PaddedDocument(RemoteSettingsService.MaxDocumentBytes - 1024);
        using var server = LoopbackServer.Answering(200, body, withLength: false);

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Fresh, settings.Origin);
        Assert.Equal(4, settings.GetInt("requiredVersion", 0));
        // The padded document is pure ASCII and the cache file has to be as long as the body in
        // bytes, which shows that it was stored whole.
        Assert.Equal(body.Length, new FileInfo(CachePath).Length);
    }

    /// <summary>
    /// The rows cover numbers in quotes, fractions, numbers outside the range of int (1e20 and
    /// 30000000000 against a maximum of 2147483647), null, wrong containers and repeated keys. A
    /// repeated key is dropped altogether, even where one or both of its values would have been
    /// valid: 3 followed by 4 gives neither 3 nor 4.
    /// </summary>
    [Theory]
    [InlineData("""{"freePracticeGamesDaily": "3"}""", "freePracticeGamesDaily")]
    [InlineData("""{"freePracticeGamesDaily": 1e20}""", "freePracticeGamesDaily")]
    [InlineData("""{"adsPracticeGamesDaily": 2.5}""", "adsPracticeGamesDaily")]
    [InlineData("""{"adsCreateWordGamesDaily": 30000000000}""", "adsCreateWordGamesDaily")]
    [InlineData("""{"startWithDaily": "true", "showRateThisAppDialog": 1}""", "startWithDaily", "showRateThisAppDialog")]
    [InlineData("""{"betaHeaderText": 5}""", "betaHeaderText")]
    [InlineData("""{"overrideAnswersForDates": 12}""", "overrideAnswersForDates")]
    [InlineData("""{"overrideAnswersForDates": [{"date": "20.1.2022"}]}""", "overrideAnswersForDates")]
    [InlineData("""{"minimumWordsToBeAbleToMake": null}""", "minimumWordsToBeAbleToMake")]
    [InlineData("""{"showClassicGameFirst": {"value": true}}""", "showClassicGameFirst")]
    [InlineData("""{"freePracticeGamesDaily": 3, "freePracticeGamesDaily": 4}""", "freePracticeGamesDaily")]
    [InlineData("""{"adsPracticeGamesDaily": "3", "adsPracticeGamesDaily": 4}""", "adsPracticeGamesDaily")]
    [InlineData("""{"minimumWordsToBeAbleToMake": 5, "minimumWordsToBeAbleToMake": "x", "minimumWordsToBeAbleToMake": 7}""", "minimumWordsToBeAbleToMake")]
    public void A_known_key_of_the_wrong_type_or_given_twice_takes_its_default_alone_with_a_warning_naming_it_and_the_other_keys_apply(string document, params string[] wrongKeys)
    {
        File.WriteAllText(CachePath, CachedDocument);
        // The closing brace is cut off and one more key is added: {"betaHeaderText": 5} becomes
        // {"betaHeaderText": 5, "requiredVersion": 9}. The 9 must come through, and it differs
        // from the cached 5, so it proves that the rest of the fresh document is in use.
        using var server = LoopbackServer.Answering(200, document[..^1] + ", \"requiredVersion\": 9}");

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Fresh, settings.Origin);
        Assert.Equal(9, settings.GetInt("requiredVersion", 0));
        Assert.All(wrongKeys, key =>
        {
            // The key is asked for through three getters because it has to be gone entirely. A
            // number given as "3", for example, must not turn up through GetString either.
            Assert.Equal(-1, settings.GetInt(key, -1));
            Assert.Equal("default", settings.GetString(key, "default"));
            Assert.Equal("default", settings.GetJson(key, "default"));
        });
        // A single warning covers the whole document, so the row with two wrong keys needs both
        // names in the same line.
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.All(wrongKeys, key => Assert.Contains($"\"{key}\"", warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// What counts is the value and not the spelling: 3.0 and 3e0 are the integer 3, and 30.000 is
    /// 30, while 2.5 in the test above is rejected. An empty list is accepted for the overrides,
    /// although a list with an entry in it is not.
    /// </summary>
    [Theory]
    [InlineData("""{"freePracticeGamesDaily": 3.0}""", 3)]
    [InlineData("""{"freePracticeGamesDaily": 3e0}""", 3)]
    [InlineData("""{"freePracticeGamesDaily": 30.000}""", 30)]
    [InlineData("""{"freePracticeGamesDaily": 4, "overrideAnswersForDates": []}""", 4)]
    public void An_integral_number_written_with_a_point_reads_as_that_integer_and_an_empty_list_as_no_overrides(string document, int free)
    {
        using var server = LoopbackServer.Answering(200, document);

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Fresh, settings.Origin);
        Assert.Equal(free, settings.GetInt("freePracticeGamesDaily", 0));
        // The exact text returned for the empty list is left open; it just must not hold any dated
        // entry.
        Assert.DoesNotContain("date", settings.GetJson("overrideAnswersForDates", "{}"), StringComparison.Ordinal);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// Type checks apply to known keys. A null is a warning for minimumWordsToBeAbleToMake above,
    /// but under an unknown key it passes silently, so new keys can be published without disturbing
    /// the game.
    /// </summary>
    [Fact]
    public void Keys_the_game_does_not_know_may_hold_anything()
    {
        using var server = LoopbackServer.Answering(200, """{"requiredVersion": 4, "note": null, "future": {"x": [1.5, "y"]}}""");

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Fresh, settings.Origin);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// The server gives the same location on every request, so in the loop row the relative address
    /// leads back to the server until the redirect limit stops it. The other rows fail on the
    /// scheme or on the address itself.
    /// </summary>
    [Theory]
    [InlineData("to a file", "file:///etc/passwd", "only http and https")]
    [InlineData("to another kind of address", "ftp://127.0.0.1/settings.json", "only http and https")]
    [InlineData("to an address that cannot be read", "http://[not an address/", "could not be read")]
    [InlineData("in a loop", "/settings.json", "more than 5 redirects")]
    public void A_redirect_that_cannot_be_followed_is_a_failed_fetch_that_falls_back_to_the_cache(string what, string location, string reason)
    {
        File.WriteAllText(CachePath, CachedDocument);
        using var server = LoopbackServer.Redirecting(_ => location, Document);

        var settings = Fetch(server.Address);

        Assert.True(settings.Origin == SettingsOrigin.Cache, $"A redirect {what} gave {settings.Origin}.");
        Assert.Equal(CachedDocument, File.ReadAllText(CachePath));
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains(reason, StringComparison.Ordinal));
        // The first request plus the permitted redirects is the upper bound, so a loop cannot go
        // on asking.
        Assert.True(server.Requests <= RemoteSettingsService.MaxRedirects + 1, $"{server.Requests} requests for a redirect {what}.");
    }

    /// <summary>
    /// The function gets the number of the request: up to hops it answers with a new address, after
    /// that null lets the document through. With one hop, request 1 leads to /moved/1/settings.json
    /// and request 2 gets the document, hence hops + 1 requests. The second row sits exactly on the
    /// limit, which must still be allowed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(RemoteSettingsService.MaxRedirects)]
    public void A_few_redirects_within_the_server_lead_to_the_document(int hops)
    {
        using var server = LoopbackServer.Redirecting(n => n <= hops ? $"/moved/{n.ToString(CultureInfo.InvariantCulture)}/settings.json" : null, Document);

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Fresh, settings.Origin);
        Assert.Equal(3, settings.GetInt("freePracticeGamesDaily", 0));
        Assert.Equal(hops + 1, server.Requests);
    }

    /// <summary>
    /// The shipped document fills in for a missing cache, yet the origin is still reported as
    /// Defaults, and the document is not copied into the cache file.
    /// </summary>
    [Fact]
    public void Without_a_cache_the_document_shipped_with_the_game_comes_before_the_built_in_defaults()
    {
        var shipped = folder.File("shipped.json");
        File.WriteAllText(shipped, """{"freePracticeGamesDaily": 3, "startWithDaily": true}""");
        using var server = LoopbackServer.Answering(500, string.Empty);

        var settings = Fetch(server.Address, shipped: shipped);

        Assert.Equal(SettingsOrigin.Defaults, settings.Origin);
        Assert.Equal(3, settings.GetInt("freePracticeGamesDaily", 0));
        Assert.True(settings.GetBool("startWithDaily", false));
        Assert.False(File.Exists(CachePath));
    }

    /// <summary>
    /// Opening a FIFO with no writer blocks, and the two devices never come to an end, so the kind
    /// of file has to be checked before anything is read. The device rows use their label as the
    /// path itself.
    /// </summary>
    [Theory]
    [InlineData("a FIFO")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("a folder")]
    public void A_settings_file_that_is_not_a_regular_file_is_refused_at_once_and_the_cache_is_used(string what)
    {
        File.WriteAllText(CachePath, CachedDocument);
        var path = what switch
        {
            "a FIFO" => folder.File("settings.fifo"),
            "a folder" => folder.Sub("settings.json").FullName,
            _ => what,
        };
        if (what == "a FIFO")
        {
            DeviceFiles.MakeFifo(path);
        }

        // Started after the setup, so that the measured time is that of the fetch.
        var clock = Stopwatch.StartNew();
        var settings = Fetch(new Uri(path));

        Assert.Equal(SettingsOrigin.Cache, settings.Origin);
        Assert.True(clock.Elapsed < UsualTimeout, $"Reading {what} took {clock.Elapsed.TotalSeconds:F1} s.");
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("not a regular file", StringComparison.Ordinal));
        Assert.Equal(CachedDocument, File.ReadAllText(CachePath));
    }

    /// <summary>
    /// GetJson hands back an object or array with the spacing it had in the document, and for a
    /// string value the unescaped text inside it. Callers can therefore parse the result the same
    /// way whichever form was published.
    /// </summary>
    [Fact]
    public void The_overrides_may_be_the_object_itself_or_its_JSON_text()
    {
        using var server = LoopbackServer.Answering(200, """
            {"overrideAnswersForDates": {"dates": [{"date": "20.1.2022", "answer": "ПУДЕР"}]}, "asText": "{\"dates\": []}", "asArray": [1, 2]}
            """);

        var settings = Fetch(server.Address);

        Assert.Equal("""{"dates": [{"date": "20.1.2022", "answer": "ПУДЕР"}]}""", settings.GetJson("overrideAnswersForDates", string.Empty));
        Assert.Equal("""{"dates": []}""", settings.GetJson("asText", string.Empty));
        Assert.Equal("[1, 2]", settings.GetJson("asArray", string.Empty));
        Assert.Equal("none", settings.GetJson("missing", "none"));
    }

    /// <summary>
    /// The file name contains a space, which a Uri holds as %20, so the service has to turn the
    /// address back into a local path before opening it.
    /// </summary>
    [Fact]
    public void A_file_address_is_read_and_cached()
    {
        var document = folder.File("published settings.json");
        File.WriteAllText(document, Document);

        var settings = Fetch(new Uri(document));

        Assert.Equal(SettingsOrigin.Fresh, settings.Origin);
        Assert.Equal(4, settings.GetInt("requiredVersion", 0));
        Assert.Equal(Document, File.ReadAllText(CachePath));
    }

    /// <summary>
    /// A file that does not exist takes the same way out as a failed request: a warning, then the
    /// cache.
    /// </summary>
    [Fact]
    public void A_missing_file_falls_back_to_the_cache()
    {
        File.WriteAllText(CachePath, CachedDocument);

        var settings = Fetch(new Uri(folder.File("no such settings.json")));

        Assert.Equal(SettingsOrigin.Cache, settings.Origin);
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The size limit holds for files as well as for answers over HTTP, and a refused file must not
    /// become the cache.
    /// </summary>
    [Fact]
    public void A_file_of_several_megabytes_is_refused()
    {
        var document = folder.File("huge.json");
        File.WriteAllBytes(document, PaddedDocument(6 * 1024 * 1024));

        var settings = Fetch(new Uri(document));

        Assert.Equal(SettingsOrigin.Defaults, settings.Origin);
        Assert.False(File.Exists(CachePath));
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("larger than", StringComparison.Ordinal));
    }

    /// <summary>
    /// Guards the settings.json that is copied to the build output: it has to stay a readable JSON
    /// object, carry the required version 4 and remain below the size limit the service enforces.
    /// </summary>
    [Fact]
    public void The_shipped_settings_document_reads_as_a_fresh_JSON_object()
    {
        var settings = Fetch(new Uri(Path.Combine(AppContext.BaseDirectory, "Assets", "settings.json")));

        Assert.Equal(SettingsOrigin.Fresh, settings.Origin);
        Assert.Equal(4, settings.GetInt("requiredVersion", 0));
        Assert.True(new FileInfo(CachePath).Length < RemoteSettingsService.MaxDocumentBytes);
    }

    /// <summary>
    /// Nothing listens on the port, so the connection is refused right away, and the service must
    /// fall back then instead of waiting for its time-out.
    /// </summary>
    [Fact]
    public void An_unreachable_server_falls_back_at_once()
    {
        File.WriteAllText(CachePath, CachedDocument);
        var clock = Stopwatch.StartNew();

        var settings = Fetch(new Uri($"http://127.0.0.1:{ClosedPort().ToString(CultureInfo.InvariantCulture)}/settings.json"));

        Assert.Equal(SettingsOrigin.Cache, settings.Origin);
        Assert.True(clock.Elapsed < UsualTimeout, $"A refused connection took {clock.Elapsed.TotalSeconds:F1} s, as long as the time-out.");
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both sources fail here. The cut-off cache must count as no cache, with a warning of its own,
    /// and must not end in an exception.
    /// </summary>
    [Fact]
    public void A_damaged_cache_with_a_failed_fetch_gives_the_defaults()
    {
        File.WriteAllText(CachePath, "{\"requiredVersion\": ");
        using var server = LoopbackServer.Answering(500, string.Empty);

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Defaults, settings.Origin);
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("cached settings", StringComparison.Ordinal));
    }

    /// <summary>
    /// Failing to store the document costs the cache and nothing else: the values just fetched
    /// still apply, and no temporary file may stay beside the cache path.
    /// </summary>
    [Fact]
    public void A_fresh_document_that_cannot_be_cached_is_still_used()
    {
        // A folder stands where the cache file would go, which even root cannot write over.
        Directory.CreateDirectory(CachePath);
        using var server = LoopbackServer.Answering(200, Document);

        var settings = Fetch(server.Address);

        Assert.Equal(SettingsOrigin.Fresh, settings.Origin);
        Assert.Equal(4, settings.GetInt("requiredVersion", 0));
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("could not be cached", StringComparison.Ordinal));
        Assert.False(File.Exists(CachePath + ".tmp"));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Builds a valid document of exactly the given number of bytes by filling it with x and laying
    /// the head and tail over both ends. The head takes 35 bytes and the tail 2, so anything below
    /// 37 leaves no room for both.
    /// </summary>
    private static byte[] PaddedDocument(int bytes)
    {
        var head = "{\"requiredVersion\": 4, \"padding\": \""u8;
        var tail = "\"}"u8;
        var document = new byte[bytes];
        Array.Fill(document, (byte)'x');
        head.CopyTo(document);
        tail.CopyTo(document.AsSpan(bytes - tail.Length));
        return document;
    }

    /// <summary>
    /// Finds a port where a connection is refused: port 0 lets the system choose a free one, its
    /// number can be read once the listener has started, and stopping the listener leaves the port
    /// closed.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Fetches as the game does and waits for the one result the completion handler gets.</summary>
    private IRemoteSettings Fetch(Uri address, TimeSpan? timeout = null, string? shipped = null)
    {
        using var service = new RemoteSettingsService(address, folder.Info, timeout ?? UsualTimeout, log, shipped);
        var results = new List<IRemoteSettings>();
        // Subscribed before the fetch begins so that the result cannot be missed. The handler may
        // run on another thread, hence the lock here and around the final read.
        service.Subscribe(result =>
        {
            lock (results)
            {
                results.Add(result);
            }
        });

        service.Fetch(new Dictionary<string, int>(), new Dictionary<string, int>());

        Assert.NotNull(service.Fetching);
        // The wait is bounded, so a fetch that hangs fails with its address in the message and
        // does not stall the test run.
        Assert.True(service.Fetching.Wait(UpperBound), $"The fetch from {address} was not over after {UpperBound.TotalSeconds} s.");
        lock (results)
        {
            // Single also catches a service that reports twice, for example once for the cache and
            // once more for the fresh document.
            return Assert.Single(results);
        }
    }
}
