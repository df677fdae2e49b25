using Microsoft.Extensions.Logging.Abstractions;
using Zelmar.Desktop.Services;

namespace Zelmar.Desktop.CrashChild;

/// <summary>
/// A stand-in for the game that the desktop tests kill at a moment of their choosing:
/// "commit-loop DIR" saves the two crash stores in turn until it is killed; "hold-lock DIR"
/// takes the data directory's lock and keeps it until it is killed.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: commit-loop DIR | hold-lock DIR");
            return 64;
        }

        var directory = new DirectoryInfo(args[1]);
        switch (args[0])
        {
            case "commit-loop":
                CommitLoop(directory);
                return 0;
            case "hold-lock":
                return HoldLock(directory);
            default:
                Console.Error.WriteLine($"unknown mode {args[0]}");
                return 64;
        }
    }

    private static void CommitLoop(DirectoryInfo directory)
    {
        var store = new FilePreferenceStore(directory, NullLogger<FilePreferenceStore>.Instance, TimeProvider.System);
        store.CommitFailed += reason =>
        {
            Console.Error.WriteLine($"commit failed: {reason}");
            Environment.Exit(1);
        };
        for (var n = 0L; ; n++)
        {
            CrashStores.Fill(store, n % 2 == 0 ? CrashStores.Second : CrashStores.First);
            store.Commit();
            if (n == 0)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }

    private static int HoldLock(DirectoryInfo directory)
    {
        using var held = DataDirectoryLock.TryAcquire(directory);
        Console.Out.WriteLine(held is null ? "busy" : "locked");
        Console.Out.Flush();
        if (held is null)
        {
            return 3;
        }

        // Until the test kills it or closes its input.
        Console.In.ReadToEnd();
        return 0;
    }
}
