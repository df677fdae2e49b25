using System.Diagnostics;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>Runs a packaging script of tools/ as a developer does, into the repository's artifacts folder.</summary>
internal static class PackageScript
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    /// <summary>Runs tools/<paramref name="script"/> and returns the artifacts folder it wrote to; throws, with what it said, when it fails.</summary>
    public static string Run(string script)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repository.Root };
        start.ArgumentList.Add(Path.Combine(Repository.Root, "tools", script));
        using var build = Process.Start(start) ?? throw new InvalidOperationException("bash did not start.");
        var output = build.StandardOutput.ReadToEndAsync();
        var error = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(Timeout))
        {
            build.Kill(entireProcessTree: true);
            throw new TimeoutException($"tools/{script} took longer than {Timeout.TotalMinutes} minutes.");
        }

        build.WaitForExit();
        return build.ExitCode == 0
            ? Path.Combine(Repository.Root, "artifacts")
            : throw new InvalidOperationException($"tools/{script} failed ({build.ExitCode}):{Environment.NewLine}{output.Result}{error.Result}");
    }
}
