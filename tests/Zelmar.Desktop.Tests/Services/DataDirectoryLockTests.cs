/*
 * Checks that one data folder serves one running game at a time, through DataDirectoryLock
 * directly and through real processes. A small child program holds the lock where another process
 * is needed, and the game itself is started to see its exit code, its error text and the files it
 * leaves. The tests tell apart exit code 3 for a folder in use, 2 for no display and 1 for a
 * folder that cannot be used. Those that expect 2 need a machine without a graphical display.
 */
using System.Globalization;
using Xunit;
using Zelmar.Desktop.Hosting;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Services;

public sealed class DataDirectoryLockTests : IDisposable
{
    private const string Game = "Zelmar.Desktop.dll";
    private const string Child = "Zelmar.Desktop.CrashChild.dll";
    /// <summary>
    /// An upper limit for a child to report or exit; a test goes on as soon as the child has done
    /// so.
    /// </summary>
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new("lock");

    [Fact]
    public void A_second_lock_on_the_same_folder_fails_while_the_first_is_held()
    {
        var data = folder.Sub("data");
        using (var first = DataDirectoryLock.TryAcquire(data))
        {
            Assert.NotNull(first);
            Assert.Null(DataDirectoryLock.TryAcquire(data));
            // The same folder spelled with a trailing separator must meet the same lock, so the
            // lock cannot rest on the path text as given.
            Assert.Null(DataDirectoryLock.TryAcquire(new DirectoryInfo(data.FullName + Path.DirectorySeparatorChar)));
        }

        // The first lock was released at the end of the block above, so the folder must be free
        // again within the same process.
        using var again = DataDirectoryLock.TryAcquire(data);
        Assert.NotNull(again);
    }

    [Fact]
    public void Locks_on_two_folders_do_not_meet()
    {
        using var one = DataDirectoryLock.TryAcquire(folder.Sub("one"));
        using var two = DataDirectoryLock.TryAcquire(folder.Sub("two"));

        Assert.NotNull(one);
        Assert.NotNull(two);
    }

    [Fact]
    public void The_lock_makes_a_missing_data_folder()
    {
        // Neither "new" nor "nested" exists, so taking the lock has to create both levels.
        var data = new DirectoryInfo(folder.File("new/nested"));

        using var held = DataDirectoryLock.TryAcquire(data);

        Assert.NotNull(held);
        Assert.True(Directory.Exists(data.FullName));
    }

    [Fact]
    public void A_lock_held_by_another_process_is_refused_and_freed_when_that_process_is_killed()
    {
        var data = folder.Sub("data");
        using var holder = ProgramProcess.Start(Child, "hold-lock", data.FullName);
        // The child starts on its own time. Without waiting for its "locked" line, the test could
        // take the lock first and fail by chance.
        Assert.True(holder.WaitForLine("locked", ExitTimeout), $"The child did not take the lock. It said:{Environment.NewLine}{holder.Output}{holder.Error}");

        Assert.Null(DataDirectoryLock.TryAcquire(data));

        // A crashed game must not lock the player out of the next start.
        holder.Kill();
        // A killed process runs no clean-up code, so the lock must be one the operating system
        // drops when its holder ends.
        using var after = DataDirectoryLock.TryAcquire(data);
        Assert.NotNull(after);
    }

    [Fact]
    public void Deleting_every_file_of_a_folder_in_use_does_not_let_a_second_game_in()
    {
        var data = folder.Sub("data");
        using var holder = ProgramProcess.Start(Child, "hold-lock", data.FullName);
        Assert.True(holder.WaitForLine("locked", ExitTimeout), $"The child did not take the lock. It said:{Environment.NewLine}{holder.Output}{holder.Error}");

        // A lock file, were there one, goes with the rest: a player tidying up, or a cleaner.
        foreach (var entry in data.EnumerateFileSystemInfos())
        {
            entry.Delete();
        }

        // The child still runs, so the lock must hold although the folder is now empty; a lock
        // resting on a file that can be deleted and made anew would let this call in.
        Assert.Null(DataDirectoryLock.TryAcquire(data));
        using var second = ProgramProcess.Start(Game, "--data-dir", data.FullName, "--exit-after", "5");
        Assert.True(second.WaitForExit(ExitTimeout), "The second game did not exit.");
        Assert.Equal(3, second.ExitCode);
        // The folder was emptied before the second game came, so what stands here now was left by
        // that game: its request and nothing more.
        Assert.Equal([FrontRequests.FileName], data.EnumerateFileSystemInfos().Select(static entry => entry.Name));
    }

    [Fact]
    public void The_game_started_on_a_folder_in_use_says_so_exits_with_3_and_writes_nothing_but_its_request_for_the_window()
    {
        var data = folder.Sub("data");
        // The four files are filled beforehand so that a second game which opened and rewrote one
        // of them would show in the snapshot.
        File.WriteAllText(Path.Combine(data.FullName, FilePreferenceStore.FileName), """{"played": 3}""");
        File.WriteAllText(Path.Combine(data.FullName, RemoteSettingsService.CacheFileName), """{"requiredVersion": 4}""");
        File.WriteAllText(Path.Combine(data.FullName, AnalyticsLog.FileName), "{\"event\":\"gameStarted\"}\n");
        File.WriteAllText(Path.Combine(data.FullName, ReminderFile.FileName), """{"nextId": 1, "reminders": []}""");
        using var running = DataDirectoryLock.TryAcquire(data);
        Assert.NotNull(running);
        // Taken after the lock, so that anything the locking itself changes in the folder is
        // already counted in.
        var before = Snapshot(data);

        // Were the lock not noticed, the game would go on to its window, and fail there for want of a display.
        using var second = ProgramProcess.Start(Game, "--data-dir", data.FullName, "--exit-after", "5", "--now", "2022-01-20T12:00:00");
        Assert.True(second.WaitForExit(ExitTimeout), "The second game did not exit.");

        Assert.Equal(3, second.ExitCode);
        Assert.Contains("already running", second.Error, StringComparison.Ordinal);
        Assert.Contains(data.FullName, second.Error, StringComparison.Ordinal);

        // The request that brings the running game's window to the front, empty, and nothing else.
        var request = new FileInfo(Path.Combine(data.FullName, FrontRequests.FileName));
        Assert.True(request.Exists && request.Length == 0, "The second game left no empty request for the running window.");
        // The request is the one change allowed. With it gone the two snapshots must match in
        // names, lengths, write times and bytes, so even a rewrite with the same content is
        // noticed.
        request.Delete();
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void The_game_started_on_a_free_folder_gets_past_the_lock()
    {
        // Without a display the game goes no further than its window, which comes after the lock.
        var data = folder.Sub("data");
        using var game = ProgramProcess.Start(Game, "--data-dir", data.FullName, "--exit-after", "1");
        Assert.True(game.WaitForExit(ExitTimeout), "The game did not exit.");

        // The test asks only that the code is not 3, so it holds whether or not the machine has a
        // display.
        Assert.NotEqual(3, game.ExitCode);
        Assert.DoesNotContain("already running", game.Error, StringComparison.Ordinal);
        // The analytics file is made by the services, which start after the lock, so its presence
        // shows that the game really got that far.
        Assert.True(File.Exists(Path.Combine(data.FullName, AnalyticsLog.FileName)), "The game did not reach its services.");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_2()
    {
        var data = folder.Sub("data");
        using var game = ProgramProcess.Start(Game, "--data-dir", data.FullName, "--exit-after", "1");
        Assert.True(game.WaitForExit(ExitTimeout), "The game did not exit.");

        Assert.Equal(2, game.ExitCode);
        Assert.Contains("needs a graphical display", game.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_screen_built_meanwhile_writes_its_files_whole_before_the_folder_is_released()
    {
        var data = folder.Sub("data");
        // No --exit-after is given: the game has to end by itself because it finds no display.
        using (var game = ProgramProcess.Start(Game, "--data-dir", data.FullName, "--now", "2026-12-24T09:00:00"))
        {
            Assert.True(game.WaitForExit(ExitTimeout), "The game did not exit.");
            Assert.Equal(2, game.ExitCode);
            // The console logger of Microsoft.Extensions.Logging starts an error entry with
            // "fail:", so a save or a log write that failed during shutdown would show up here.
            Assert.DoesNotContain("fail:", game.Error, StringComparison.Ordinal);
        }

        // The first frame's commit and events are on disk, whole: the services were not closed under it.
        using (var progress = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data.FullName, FilePreferenceStore.FileName))))
        {
            // The date given with --now, 2026-12-24, is stored as day.month.year, which shows that
            // the first frame was worked out and saved.
            Assert.Equal("24.12.2026", progress.RootElement.GetProperty("puzzleDate").GetString());
        }

        var events = File.ReadAllText(Path.Combine(data.FullName, AnalyticsLog.FileName));
        Assert.EndsWith("\n", events, StringComparison.Ordinal);
        // A line cut off by closing too early would not parse, and Parse would throw; Dispose only
        // gives back the document's buffers.
        Assert.All(events.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => System.Text.Json.JsonDocument.Parse(line).Dispose());

        // Nothing holds the folder once the game has gone.
        using var after = DataDirectoryLock.TryAcquire(data);
        Assert.NotNull(after);
    }

    [FileSystemFact(FileSystemFault.ReadOnlyFolder)]
    public void A_read_only_data_folder_is_reported_as_such_not_as_a_second_game()
    {
        using var readOnly = ReadOnlyFolder.Create(folder.Path, _ => { });

        using var game = ProgramProcess.Start(Game, "--data-dir", readOnly.Path, "--exit-after", "1");
        Assert.True(game.WaitForExit(ExitTimeout), "The game did not exit.");

        Assert.DoesNotContain("already running", game.Error, StringComparison.Ordinal);
        // Code 1 keeps this case apart from 3: telling the player that the game is already running
        // would send them looking for a window that does not exist.
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("could not use its data folder", game.Error, StringComparison.Ordinal);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Every file of the folder with its length, its time of last writing and its bytes; the
    /// bytes of the lock file, which the test holds, cannot be read and are not needed.
    /// </summary>
    private static List<string> Snapshot(DirectoryInfo directory) => directory
        .EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
        .OrderBy(entry => entry.FullName, StringComparer.Ordinal)
        .Select(entry => entry is FileInfo file
            ? string.Create(
                CultureInfo.InvariantCulture,
                $"{file.FullName} {file.Length} {file.LastWriteTimeUtc.Ticks} {(file.Name == "zelmar.lock" ? "-" : Convert.ToHexString(File.ReadAllBytes(file.FullName)))}")
            : entry.FullName)
        .ToList();
}
