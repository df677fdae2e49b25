/*
 * Kills child processes while they save a FilePreferenceStore, then compares the file left on
 * disk, byte for byte, with the two stores the child is expected to write. StoreBytes makes those
 * expected bytes with the real store and the same CrashStores.Fill. Each test that starts a child
 * waits for its "ready" line before killing it, so the kill lands after saving has begun. One test
 * reads the order of system calls from a strace log instead of the file's content, because a
 * killed process alone cannot show what reached the disk.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Xunit;
using Xunit.Abstractions;
using Zelmar.Desktop.CrashChild;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Support;

namespace Zelmar.Desktop.Tests.Services;

/// <summary>
/// The store against a crash: a process that saves without pause is killed outright, again and
/// again, and the file it leaves must always be one whole store.
/// </summary>
public sealed class PreferenceStoreCrashTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Counts kills over all the children, not rounds: 40 runs at 4 in parallel make 10 rounds.
    /// Keep it a multiple of Parallel, or the total printed at the end no longer matches the kills
    /// made.
    /// </summary>
    private const int Runs = 40;
    private const int Parallel = 4;
    private const string Child = "Zelmar.Desktop.CrashChild.dll";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new("crash");

    /// <summary>
    /// A power cut soon after a save brings back the old store unless the folder's new name for
    /// the file reached the disk too; the trace shows the folder flushed after each rename.
    /// </summary>
    [TracedFact]
    public void Every_save_flushes_the_file_then_renames_it_then_flushes_the_folder()
    {
        var data = folder.Sub("traced");
        var trace = folder.File("trace.txt");
        using (var child = ProgramProcess.StartUnder(["strace", "-f", "-qq", "-o", trace, "-e", "trace=openat,rename,renameat,renameat2,fsync,fdatasync"], Child, "commit-loop", data.FullName))
        {
            Assert.True(child.WaitForLine("ready", StartTimeout), $"The child did not start saving. It said:{Environment.NewLine}{child.Error}");
            child.Kill();
        }

        // Each line is the process id (padded to a common width), the call, and its result after padding.
        var calls = File.ReadAllLines(trace)
            .Select(static line => Regex.Replace(Regex.Replace(line, @"^\d+\s+", string.Empty), @"\s+= ", " = "))
            .ToList();
        var store = Path.Combine(data.FullName, FilePreferenceStore.FileName);
        // Only a rename that succeeded counts, hence the "= 0" at the end. The closing quote after
        // ".tmp" keeps longer names from matching.
        var rename = calls.FindIndex(call => call.StartsWith("rename", StringComparison.Ordinal) && call.Contains($"\"{store}.tmp\"", StringComparison.Ordinal) && call.EndsWith("= 0", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, and 0 would leave no earlier call that could be
        // the flush, so both fail here.
        Assert.True(rename > 0, $"No rename of the temporary file in the trace:{Environment.NewLine}{string.Join(Environment.NewLine, calls.TakeLast(40))}");
        Assert.Contains(calls.Take(rename), static call => call.StartsWith("fsync(", StringComparison.Ordinal) || call.StartsWith("fdatasync(", StringComparison.Ordinal));
        // The search starts at the rename, since a folder opened earlier proves nothing about the
        // new name. The quote right after the path excludes files inside the folder.
        var openFolder = calls.FindIndex(rename, call => call.StartsWith("openat(", StringComparison.Ordinal) && call.Contains($"\"{data.FullName}\"", StringComparison.Ordinal));
        Assert.True(openFolder > rename, "The folder was not opened after the rename.");
        // The result of openat is the descriptor: a line ending in "= 57" gives "57", and a
        // successful fsync(57) must then follow.
        var descriptor = calls[openFolder][(calls[openFolder].LastIndexOf('=') + 1)..].Trim();
        Assert.Contains(calls.Skip(openFolder), call => call == $"fsync({descriptor}) = 0");
    }

    [Fact]
    public void A_process_killed_while_it_saves_leaves_the_old_or_the_new_store_never_a_torn_one()
    {
        var first = StoreBytes(CrashStores.First);
        var second = StoreBytes(CrashStores.Second);
        // The fixed seed repeats the same delays in each test run, though the moment a kill hits
        // still depends on the machine.
        var random = new Random(20220120);
        var directories = Enumerable.Range(0, Parallel).Select(n => folder.Sub($"data-{n}")).ToArray();
        var seen = new Dictionary<string, int> { ["first"] = 0, ["second"] = 0, ["temporary file left"] = 0 };

        // A few children at a time, each on its own folder and restarted on what the last one left.
        for (var run = 0; run < Runs; run += Parallel)
        {
            var children = directories.Select(d => ProgramProcess.Start(Child, "commit-loop", d.FullName)).ToArray();
            var delays = children.Select(_ => random.Next(0, 25)).ToArray();
            try
            {
                foreach (var child in children)
                {
                    Assert.True(child.WaitForLine("ready", StartTimeout), $"The child did not start saving. It said:{Environment.NewLine}{child.Output}{child.Error}");
                }

                for (var i = 0; i < children.Length; i++)
                {
                    // The waits add up, as the children are killed in turn: delays of 10, 5 and 20
                    // ms kill the first three after about 10, 15 and 35 ms.
                    Thread.Sleep(delays[i]);
                    children[i].Kill();
                    Assert.True(children[i].Error.Length == 0, $"The child failed: {children[i].Error}");
                }
            }
            finally
            {
                foreach (var child in children)
                {
                    child.Dispose();
                }
            }

            foreach (var directory in directories)
            {
                var path = Path.Combine(directory.FullName, FilePreferenceStore.FileName);
                // Throws if there is no store at all, so a missing file fails the test just as a
                // torn one does.
                var left = File.ReadAllBytes(path);
                var isFirst = left.AsSpan().SequenceEqual(first);
                Assert.True(isFirst || left.AsSpan().SequenceEqual(second), $"Run {run}: the store is neither the old nor the new one ({left.Length} bytes).");
                seen[isFirst ? "first" : "second"]++;
                // A leftover temporary file is counted but is no failure: a kill between writing
                // it and renaming it leaves one behind, and the store itself is still whole.
                seen["temporary file left"] += File.Exists(path + ".tmp") ? 1 : 0;
            }
        }

        // The next start reads what the last crash left, with nothing set aside as damaged.
        foreach (var directory in directories)
        {
            var log = new RecordingLogger<FilePreferenceStore>();
            var store = new FilePreferenceStore(directory, log, new FakeTimeProvider());
            // The default of 0 is neither of the accepted values, so a store that lost its count
            // fails here.
            Assert.Contains(store.GetInt("count", 0), new[] { 1, 2 });
            Assert.Empty(log.AtLeast(LogLevel.Warning));
            Assert.Empty(Directory.GetFiles(directory.FullName, "*.damaged-*"));
        }

        output.WriteLine($"{Runs} kills: {string.Join(", ", seen.Select(pair => $"{pair.Key} {pair.Value}"))}");
    }

    [Fact]
    public void The_stores_the_child_writes_differ_so_a_mix_of_them_would_show()
    {
        var first = StoreBytes(CrashStores.First);
        var second = StoreBytes(CrashStores.Second);

        // With equal lengths, a mix of both stores would be harder to tell from a whole one.
        Assert.NotEqual(first.Length, second.Length);
        Assert.True(second.Length > 64 * 1024, "The long store should take more than one write to save.");
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Saves the named store in a folder of its own and returns the file's bytes, so the
    /// expectation follows the store's format when that changes.
    /// </summary>
    private byte[] StoreBytes(string which)
    {
        var directory = folder.Sub($"expected-{which}");
        var store = new FilePreferenceStore(directory, new RecordingLogger<FilePreferenceStore>(), new FakeTimeProvider());
        CrashStores.Fill(store, which);
        store.Commit();
        return File.ReadAllBytes(Path.Combine(directory.FullName, FilePreferenceStore.FileName));
    }
}
