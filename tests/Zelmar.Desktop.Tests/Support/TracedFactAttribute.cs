using Xunit;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>A test that watches the program's system calls through strace; skipped, with the reason, where strace cannot trace.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class TracedFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Missing = new(static () =>
    {
        if (!OperatingSystem.IsLinux() || !Window.ExternalTool.IsOnPath("strace"))
        {
            return "strace (Debian: strace) is not on PATH.";
        }

        var probe = Window.ExternalTool.Run("strace", TimeSpan.FromSeconds(10), "-o", "/dev/null", "true");
        return probe.ExitCode == 0 ? null : $"strace cannot trace here: {probe.Error.Trim()}";
    });

    public TracedFactAttribute()
    {
        if (Missing.Value is { } missing)
        {
            Skip = missing;
        }
    }
}
