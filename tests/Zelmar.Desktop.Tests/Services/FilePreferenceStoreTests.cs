/*
 * Exercises FilePreferenceStore against real files: what a commit writes and a new store reads
 * back, how damaged, foreign or planted files are put aside, when background commits reach the
 * disk, and how failed writes are told. Opening a second store over the same folder stands for a
 * restart, since it can know only what is on disk. Theory data names each case; Plant turns such a
 * name into a link, FIFO or folder, and AssertKeptAside checks the copy of a damaged file and its
 * log line. Call order matters in several tests, because opening a store moves a damaged file and
 * a commit puts a new one in its place.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;
using Zelmar.Platform;

namespace Zelmar.Desktop.Tests.Services;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// No test advances the clock from this time, so the stamp in the name of a file kept aside is
    /// predictable: AssertKeptAside expects 20220120-120000.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2022, 1, 20, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so folder, clock and log are
    /// not shared between cases. Within one case, the stores from NewStore share all three.
    /// </summary>
    private readonly TempFolder folder = new("store");
    private readonly FakeTimeProvider clock = new(Noon);
    /// <summary>
    /// Collects the lines of both the first and the reopened stores, so a check for no warnings or
    /// for a single one covers every store the test has opened with it so far.
    /// </summary>
    private readonly RecordingLogger<FilePreferenceStore> log = new();

    private string StorePath => folder.File(FilePreferenceStore.FileName);

    /// <summary>
    /// Contents that are not exactly one JSON object. The array and the text are valid JSON with
    /// the wrong root, and "two documents" is a good object followed by a second one. The name in
    /// each row serves the assertion messages.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var garbage = new byte[4096];
        // The fixed seed gives the same 4096 bytes on each run, so a failure can be repeated.
        new Random(20220120).NextBytes(garbage);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated JSON", "{\n  \"name\": \"Зел"u8.ToArray() },
            { "cut after a member", "{\"played\": 3,"u8.ToArray() },
            { "binary garbage", garbage },
            { "a JSON array", "[1, 2, 3]"u8.ToArray() },
            { "a JSON text", "\"userStats\""u8.ToArray() },
            { "two documents", "{\"a\": 1}{\"b\": 2}"u8.ToArray() },
            { "nesting deeper than JSON readers go", Encoding.UTF8.GetBytes(new string('[', 100_000)) },
        };
    }

    /// <summary>One value of a kind the store never writes, among good ones.</summary>
    public static TheoryData<string, string> UnreadableValues() => new()
    {
        { "a true value", "true" },
        { "a fraction", "30.5" },
        { "a number past int", "3000000000" },
        { "a number far past int", "1e400" },
        { "a null value", "null" },
        { "an object value", "{\"won\": 1}" },
        { "an array value", "[1, 2]" },
        { "a key given twice", "1, \"dailyWordSolved\": 0" },
    };

    /// <summary>What may stand where the store's file should be, planted by another program or a mistake.</summary>
    public static TheoryData<string> PlantedInsteadOfTheFile() => new()
    {
        "a link to another file",
        "a link to /dev/zero",
        "a link to /dev/urandom",
        "a link to nowhere",
        "a FIFO",
        "a folder",
    };

    /// <summary>
    /// The limits of int show that numbers are not narrowed on the way to the file and back.
    /// "turned" is set first as a number and then as a text, so the last write decides the kind as
    /// well as the value.
    /// </summary>
    [Fact]
    public void A_committed_store_reads_back_after_a_restart()
    {
        var store = NewStore();
        store.SetString("name", "Зелмар ђ ж љ њ ћ џ");
        store.SetString("userStats", """{"played":1,"won":1,"distribution":[0,1,0,0,0,0]}""");
        store.SetInt("count", int.MaxValue);
        store.SetInt("negative", int.MinValue);
        store.SetInt("turned", 7);
        store.SetString("turned", "now a text");
        store.Commit();

        var again = NewStore();

        Assert.Equal("Зелмар ђ ж љ њ ћ џ", again.GetString("name", "?"));
        Assert.Equal("""{"played":1,"won":1,"distribution":[0,1,0,0,0,0]}""", again.GetString("userStats", "?"));
        Assert.Equal(int.MaxValue, again.GetInt("count", 0));
        Assert.Equal(int.MinValue, again.GetInt("negative", 0));
        Assert.Equal("now a text", again.GetString("turned", "?"));
        Assert.Equal("default", again.GetString("missing", "default"));
        // This check has to stand before the read of "turned" as a number below, because reading a
        // key as the other kind is itself expected to log a warning.
        Assert.Empty(log.AtLeast(LogLevel.Warning));

        // A key written last as a text reads as absent as a number.
        Assert.Equal(-1, again.GetInt("turned", -1));
    }

    /// <summary>
    /// The file is sound, but the caller asks for the other kind. The number 5 read as a text gives
    /// "default", not "5", and the text "1" read as a number gives -1, not 1: the store does not
    /// convert between kinds.
    /// </summary>
    [Theory]
    [InlineData("""{"userId": 5, "played": 3}""", "userId", true)]
    [InlineData("""{"dailyWordSolved": "1", "played": 3}""", "dailyWordSolved", false)]
    public void A_value_of_the_other_kind_reads_as_its_default_with_a_warning_and_the_file_is_kept(string content, string key, bool asText)
    {
        File.WriteAllText(StorePath, content);
        var store = NewStore();

        // Both getters are brought to a text so that one assertion serves both rows; the number
        // default -1 becomes "-1".
        var read = asText ? store.GetString(key, "default") : store.GetInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The second read is there for its side effects: the two warnings and the single copy
        // asserted below must hold after both reads, so a repeated read may add neither.
        _ = asText ? store.GetString(key, "default") : store.GetInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(asText ? "default" : "-1", read);
        Assert.Equal(3, store.GetInt("played", 0));
        var warnings = log.At(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains($"\"{key}\"", warnings[0], StringComparison.Ordinal);
        Assert.Contains("is kept as it was", warnings[1], StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, FilePreferenceStore.FileName + ".damaged-*"))));
    }

    [Fact]
    public void The_file_keeps_Cyrillic_letters_and_quotes_as_they_are_and_a_file_with_them_escaped_still_reads()
    {
        var store = NewStore();
        store.SetString("word", "Хеј");
        store.SetString("userStats", """{"played":1,"won":1}""");
        store.Commit();

        var written = File.ReadAllText(StorePath);
        Assert.Contains("\"word\": \"Хеј\"", written, StringComparison.Ordinal);
        Assert.Contains("\"userStats\": \"{\\\"played\\\":1,\\\"won\\\":1}\"", written, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u", written, StringComparison.Ordinal);

        // As earlier versions wrote it.
        File.WriteAllText(StorePath, """{"word": "\u0425\u0435\u0458", "userStats": "{\u0022played\u0022:1,\u0022won\u0022:1}"}""");
        var earlier = NewStore();

        Assert.Equal("Хеј", earlier.GetString("word", "?"));
        Assert.Equal("""{"played":1,"won":1}""", earlier.GetString("userStats", "?"));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_commit_writes_one_JSON_object_and_leaves_no_temporary_file()
    {
        var store = NewStore();
        store.SetInt("played", 3);
        store.SetString("word", "ПУДЕР");
        store.Commit();

        // Parse throws if anything follows the first JSON value, so this also shows that the
        // commit wrote a single document.
        using var document = JsonDocument.Parse(File.ReadAllBytes(StorePath));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        Assert.Equal(3, document.RootElement.GetProperty("played").GetInt32());
        Assert.Equal("ПУДЕР", document.RootElement.GetProperty("word").GetString());
        // Comparing the whole folder listing, rather than looking for one name, catches a leftover
        // temporary file whatever it is called.
        Assert.Equal([FilePreferenceStore.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_first_start_without_a_file_starts_empty_and_quietly()
    {
        var store = NewStore();

        Assert.Equal("none", store.GetString("userStats", "none"));
        // Checks lines of every level, not just warnings: a missing file is an ordinary first
        // start. The next assertion shows that opening and reading do not create the file either.
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_reported_and_the_store_starts_empty(string damage, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = NewStore();

        // Has to run before the commit below, since it requires the store's path to be vacant and
        // the commit fills it again.
        AssertKeptAside(content, damage);
        Assert.Equal("fresh", store.GetString("name", "fresh"));
        Assert.Equal(-1, store.GetInt("count", -1));

        // The game goes on and saves again; what was kept aside stays.
        store.SetInt("played", 1);
        store.Commit();
        // The reopened store finds a good file, so it must not make a second copy, which the
        // Single below confirms.
        Assert.Equal(1, NewStore().GetInt("played", 0));
        Assert.Single(Directory.GetFiles(folder.Path, FilePreferenceStore.FileName + ".damaged-*"));
    }

    /// <summary>
    /// One bad value costs only its own key. Unlike a damaged file, which is moved away with an
    /// error, this file stays in place, is copied, and gives a warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public void A_value_that_cannot_be_read_takes_its_default_and_the_other_keys_are_kept_with_the_file_beside(string what, string value)
    {
        // The value is spliced in as raw JSON. For "a key given twice" that makes the object hold
        // dailyWordSolved first as 1 and then as 0; neither may win, so the key reads as -1 below.
        var content = Encoding.UTF8.GetBytes($$"""{"userId": "igrač", "userStats": "{\"played\":7}", "dailyWordSolved": {{value}}, "remainingFreePracticeGamesToday": 2}""");
        File.WriteAllBytes(StorePath, content);

        var store = NewStore();

        Assert.Equal("igrač", store.GetString("userId", "?"));
        Assert.Equal("{\"played\":7}", store.GetString("userStats", "?"));
        Assert.Equal(2, store.GetInt("remainingFreePracticeGamesToday", 0));
        Assert.Equal(-1, store.GetInt("dailyWordSolved", -1));
        Assert.Equal("default", store.GetString("dailyWordSolved", "default"));
        // One warning has to cover the opening and both reads of the bad key above, once as a
        // number and once as a text.
        var warning = Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.Contains("\"dailyWordSolved\"", warning, StringComparison.Ordinal);
        Assert.Contains("takes its default", warning, StringComparison.Ordinal);

        // The original stays in place for the next commit to replace, and a copy is kept beside it.
        Assert.Equal(content, File.ReadAllBytes(StorePath));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, FilePreferenceStore.FileName + ".damaged-*"));
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), $"The copy of the file with {what} is not the original.");
        Assert.Contains(aside, warning, StringComparison.Ordinal);

        // Nothing was set since the store was opened, so this shows that the good values taken
        // from the file survive a commit.
        store.Commit();
        Assert.Equal("igrač", NewStore().GetString("userId", "?"));
    }

    /// <summary>
    /// The 8.5 sits inside a text value, so to the store this is a sound file and only the caller,
    /// which parses that text, can find fault with it. KeepOriginal is how the caller asks for the
    /// copy and gives the reason for the log.
    /// </summary>
    [Fact]
    public void The_original_is_kept_once_when_the_game_asks_before_its_first_commit_and_not_after()
    {
        var content = "{\"userStats\": \"{\\\"lost\\\":8.5}\"}"u8.ToArray();
        File.WriteAllBytes(StorePath, content);
        var store = NewStore();

        store.KeepOriginal("the statistics could not be read in full");
        store.KeepOriginal("asked twice");

        // A second copy would get a name of its own even in the same second, as a later test
        // shows, so finding one file proves that the second call copied nothing.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, FilePreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains(aside, StringComparison.Ordinal) && line.Contains("could not be read in full", StringComparison.Ordinal));

        // What a commit wrote is the game's own: nothing of the original is left to keep.
        var again = new FilePreferenceStore(folder.Info, log, clock);
        // This needs a store that has not kept a copy yet. The first one already has, so its
        // silence would prove nothing about the commit.
        again.Commit();
        again.KeepOriginal("after a commit");
        Assert.Single(Directory.GetFiles(folder.Path, FilePreferenceStore.FileName + ".damaged-*"));
    }

    /// <summary>
    /// The entry must be moved as it is, without following it: reading would take in another
    /// program's data or never end, and writing would change the file a link points to.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlantedInsteadOfTheFile))]
    public void Something_else_in_the_place_of_the_file_is_moved_aside_unread_and_never_written_through(string planted)
    {
        var elsewhere = folder.File("elsewhere.json");
        File.WriteAllText(elsewhere, """{"userId": "someone else's"}""");
        Plant(StorePath, planted, elsewhere);

        // /dev/zero and /dev/urandom never reach an end, and opening a FIFO for reading waits for
        // a writer, so a store that read through the entry would hang here. Bounded.Run is there
        // for that case.
        var store = Bounded.Run(NewStore, $"Reading the store through {planted}");

        Assert.Equal("fresh", store.GetString("userId", "fresh"));
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains("starts afresh", StringComparison.Ordinal));
        // Lists file system entries rather than files, because the planted folder is a directory
        // and GetFiles would not return it.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, FilePreferenceStore.FileName + ".damaged-*"));

        store.SetString("userId", "мој");
        store.Commit();
        // For "a link to another file" this is the link's target, so a commit written through the
        // link would show up here. The null LinkTarget below shows that the path itself no longer
        // is a link.
        Assert.Equal("""{"userId": "someone else's"}""", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(StorePath).LinkTarget);
        Assert.Equal("мој", NewStore().GetString("userId", "?"));
    }

    /// <summary>
    /// The commit's temporary file takes the store's name plus ".tmp". Whatever already stands
    /// there has to go first, or the new values would end up in a link's target or in a pipe.
    /// </summary>
    [Theory]
    [InlineData("a link to another file")]
    [InlineData("a link to nowhere")]
    [InlineData("a FIFO")]
    public void A_commit_replaces_what_stands_under_the_temporary_name_and_never_writes_through_it(string planted)
    {
        var elsewhere = folder.File("elsewhere.txt");
        File.WriteAllText(elsewhere, "not the game's");
        Plant(StorePath + ".tmp", planted, elsewhere);
        var store = NewStore();
        store.SetInt("played", 5);

        // Opening a FIFO for writing can wait for a reader that never comes, hence the bounded
        // run.
        Bounded.Run(store.Commit, $"A commit beside {planted}");

        Assert.Equal(5, NewStore().GetInt("played", 0));
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        // Path.Exists is true for a link even when its target is missing, so a leftover link to
        // nowhere would be noticed too.
        Assert.False(Path.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void A_fifty_megabyte_file_is_kept_aside_without_being_read()
    {
        var content = new byte[50 * 1024 * 1024];
        // The result is valid JSON: nine bytes of opening, 52,428,789 spaces and two bytes of
        // closing make 52,428,800. Only the size can be the reason to put it aside.
        Array.Fill(content, (byte)' ');
        "{\"name\":\""u8.CopyTo(content);
        "\"}"u8.CopyTo(content.AsSpan(content.Length - 2));
        File.WriteAllBytes(StorePath, content);

        var store = NewStore();

        AssertKeptAside(content, "50 MB");
        Assert.Equal("fresh", store.GetString("name", "fresh"));
    }

    [Fact]
    public void Text_that_is_not_UTF8_inside_a_value_is_a_damaged_file()
    {
        // The bytes 0xFF and 0xFE never occur in UTF-8, while the JSON around them is sound. A
        // lenient decoder would replace them and return an altered name; the store has to treat
        // the whole file as damaged instead.
        byte[] content = [.. "{\"name\": \""u8, 0xFF, 0xFE, .. "\"}"u8];
        File.WriteAllBytes(StorePath, content);

        var store = NewStore();

        AssertKeptAside(content, "invalid UTF-8 in a value");
        Assert.Equal("fresh", store.GetString("name", "fresh"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_by_an_editor_still_reads()
    {
        // The three leading bytes are the UTF-8 byte order mark. JSON parsers working on raw bytes
        // may reject it as an invalid start, so the store has to get past it without calling the
        // file damaged.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. "{\"played\": 4}"u8]);

        var store = NewStore();

        Assert.Equal(4, store.GetInt("played", 0));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// The clock stands still, so both copies carry the same time stamp and the second must get
    /// another name instead of replacing the first.
    /// </summary>
    [Fact]
    public void Two_damaged_starts_in_the_same_second_keep_both_files()
    {
        File.WriteAllText(StorePath, "first damage");
        // Opening the store is what moves the file aside and frees the path for the second damage;
        // the store itself is not needed.
        NewStore();
        File.WriteAllText(StorePath, "second damage");
        NewStore();

        // The order in which GetFiles returns names is not guaranteed, so the contents are sorted
        // before they are compared.
        var kept = Directory.GetFiles(folder.Path, FilePreferenceStore.FileName + ".damaged-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first damage", "second damage"], kept);
    }

    [Fact]
    public void A_background_commit_leaves_the_writing_to_the_lane_which_writes_only_the_newest_values()
    {
        var lane = new BackgroundLane(log);
        using var busy = new ManualResetEventSlim();
        var store = new FilePreferenceStore(folder.Info, log, clock, lane);
        store.SetInt("secondsLeft", 100);
        // Written directly, so the file holds 100 before the lane is blocked.
        store.Commit();

        // The lane is busy elsewhere while a letter game's seconds run: the caller writes nothing.
        lane.Post(busy.Wait);
        // Fifty background commits, from 99 down to 50, while the lane is held by the job that
        // waits on busy.
        for (var second = 99; second >= 50; second--)
        {
            store.SetInt("secondsLeft", second);
            store.CommitInBackground();
        }

        // A separate store sees only the file, so 100 here means that none of the fifty calls
        // wrote on the caller's thread.
        Assert.Equal(100, NewStore().GetInt("secondsLeft", 0));
        // The lane has to be released before the wait, because it cannot become idle while its
        // first job still blocks.
        busy.Set();
        Assert.True(lane.WaitIdle(Bounded.Limit));
        Assert.Equal(50, NewStore().GetInt("secondsLeft", 0));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// A write of 61 is left waiting on the blocked lane while 60 is set and written directly. The
    /// danger is the lane running late and putting 61 back over 60.
    /// </summary>
    [Theory]
    [InlineData("a commit")]
    [InlineData("a flush")]
    [InlineData("closing the store")]
    public void A_commit_a_flush_or_closing_the_store_writes_at_once_and_the_lane_never_writes_older_values_after(string how)
    {
        var lane = new BackgroundLane(log);
        using var busy = new ManualResetEventSlim();
        var store = new FilePreferenceStore(folder.Info, log, clock, lane);
        lane.Post(busy.Wait);
        store.SetInt("secondsLeft", 61);
        store.CommitInBackground();

        store.SetInt("secondsLeft", 60);
        switch (how)
        {
            case "a commit":
                store.Commit();
                break;
            // Here, as when closing, 60 too is first left to the lane; Flush or Dispose then has
            // to write it without waiting for the blocked job.
            case "a flush":
                store.CommitInBackground();
                store.Flush();
                break;
            default:
                store.CommitInBackground();
                store.Dispose();
                break;
        }

        // Read while the lane is still blocked, so 60 can only have been written by the calling
        // thread. The same check after the lane is idle catches an older value written late.
        Assert.Equal(60, NewStore().GetInt("secondsLeft", 0));
        busy.Set();
        Assert.True(lane.WaitIdle(Bounded.Limit));
        Assert.Equal(60, NewStore().GetInt("secondsLeft", 0));
    }

    [FileSystemFact(FileSystemFault.ReadOnlyFolder)]
    public void A_commit_into_a_read_only_folder_fails_loudly_and_leaves_the_old_file()
    {
        byte[]? before = null;
        // The callback gets the folder while it can still be written to, so the first commit
        // succeeds and its bytes are remembered. Later checks use readOnly.Path, the folder the
        // failing store works in.
        using var readOnly = ReadOnlyFolder.Create(folder.Path, path =>
        {
            var first = new FilePreferenceStore(new DirectoryInfo(path), log, clock);
            first.SetInt("played", 1);
            first.Commit();
            before = File.ReadAllBytes(Path.Combine(path, FilePreferenceStore.FileName));
        });
        var store = new FilePreferenceStore(readOnly.Info, log, clock);
        var failures = new List<SaveFailure>();
        store.CommitFailed += failures.Add;

        store.SetInt("played", 2);
        store.Commit();

        Assert.Equal([SaveFailure.NotWritable], failures);
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(readOnly.Path, FilePreferenceStore.FileName)));
        // The failed commit may not leave a temporary file behind either.
        Assert.Equal([FilePreferenceStore.FileName], Directory.GetFiles(readOnly.Path).Select(Path.GetFileName));

        // What the player did is still in memory, for a later commit that can be written.
        Assert.Equal(2, store.GetInt("played", 0));
    }

    [FileSystemFact(FileSystemFault.FullDisk)]
    public void A_commit_onto_a_full_disk_fails_loudly_once_a_spell_leaves_the_old_file_and_saves_once_there_is_room()
    {
        using var disk = SmallDisk.Mount(folder.File("disk"), 64);
        var directory = new DirectoryInfo(disk.Path);
        var store = new FilePreferenceStore(directory, log, clock);
        var failures = new List<SaveFailure>();
        store.CommitFailed += failures.Add;
        store.SetString("userStats", """{"played":1}""");
        store.Commit();
        var before = File.ReadAllBytes(Path.Combine(disk.Path, FilePreferenceStore.FileName));
        disk.FillUp();

        // A letter game commits every second: the spell is told once, in the log and to the game.
        store.SetString("userStats", """{"played":2}""" + new string(' ', 8192));
        // All thirty commits have something new to write, with secondsLeft going from 60 to 31,
        // and all fail; still one event and one error line are expected for the whole spell.
        for (var second = 0; second < 30; second++)
        {
            store.SetInt("secondsLeft", 60 - second);
            store.Commit();
        }

        Assert.Equal([SaveFailure.NoRoom], failures);
        Assert.Single(log.At(LogLevel.Error), line => line.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(disk.Path, FilePreferenceStore.FileName)));
        Assert.False(File.Exists(Path.Combine(disk.Path, FilePreferenceStore.FileName + ".tmp")), "The temporary file was left on the full disk.");

        disk.Free();
        // Nothing is set after the failures, so this commit has to write the values the store kept
        // in memory.
        store.Commit();

        Assert.Single(failures);
        Assert.Contains(log.At(LogLevel.Information), line => line.Contains("saved to", StringComparison.Ordinal) && line.Contains("again", StringComparison.Ordinal));
        // Compares only the start, since the value still carries its 8192 trailing spaces.
        Assert.StartsWith("""{"played":2}""", new FilePreferenceStore(directory, log, clock).GetString("userStats", string.Empty), StringComparison.Ordinal);

        // A new spell is told anew.
        disk.FillUp();
        // The successful commit ended the first spell, so this failure raises the event again and
        // the list holds NoRoom twice.
        store.SetString("userStats", """{"played":3}""" + new string(' ', 16384));
        store.Commit();
        Assert.Equal([SaveFailure.NoRoom, SaveFailure.NoRoom], failures);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Passes no lane. The background tests build their own store with one and use this to look at
    /// the file independently.
    /// </summary>
    private FilePreferenceStore NewStore() => new(folder.Info, log, clock);

    /// <summary>
    /// The names must match the theory data letter for letter; an unknown one throws, so a misspelt
    /// case fails instead of passing with nothing planted. The path must be vacant, and the link to
    /// nowhere relies on no file named elsewhere plus ".missing".
    /// </summary>
    private static void Plant(string path, string what, string elsewhere)
    {
        switch (what)
        {
            case "a link to another file":
                File.CreateSymbolicLink(path, elsewhere);
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a link to /dev/urandom":
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            case "a link to nowhere":
                File.CreateSymbolicLink(path, elsewhere + ".missing");
                break;
            case "a FIFO":
                DeviceFiles.MakeFifo(path);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException($"Nothing to plant for {what}.", nameof(what));
        }
    }

    /// <summary>
    /// Expects one damaged start with no commit since: the store's path is vacant, and there is one
    /// copy, byte for byte the same, and one error line that gives the copy's full path.
    /// </summary>
    private void AssertKeptAside(byte[] content, string damage)
    {
        Assert.False(File.Exists(StorePath), $"The {damage} file was left in place.");
        var aside = Assert.Single(Directory.GetFiles(folder.Path, FilePreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(FilePreferenceStore.FileName + ".damaged-20220120-120000", Path.GetFileName(aside));
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), $"The {damage} file kept aside is not the original.");
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(aside, error, StringComparison.Ordinal);
        Assert.Contains("starts afresh", error, StringComparison.Ordinal);
    }
}
