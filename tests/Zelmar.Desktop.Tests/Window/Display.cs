using Xunit;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// Whether the real window can be tested here: an X display that answers, and the tools that
/// click, type and take screenshots. ZELMAR_REQUIRE_DISPLAY=1 turns a missing one into a failure.
/// </summary>
internal static class Display
{
    public const string RequireVariable = "ZELMAR_REQUIRE_DISPLAY";

    private static readonly string[] Tools = ["xdotool", "xwd", "xlogo", "xprop", "xclip"];

    private static readonly Lazy<string?> Missing = new(FindWhatIsMissing);

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>Why the window cannot be tested, or null when it can.</summary>
    public static string? WhatIsMissing => Missing.Value;

    /// <summary>Fails the test, saying what is missing, when the window cannot be tested.</summary>
    public static void Require()
    {
        if (WhatIsMissing is { } missing)
        {
            Assert.Fail($"{missing} ({RequireVariable}={Environment.GetEnvironmentVariable(RequireVariable)}; run the tests under xvfb-run.)");
        }
    }

    private static string? FindWhatIsMissing()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "The window tests need an X display, and DISPLAY is not set.";
        }

        foreach (var tool in Tools)
        {
            if (!ExternalTool.IsOnPath(tool))
            {
                return $"The window tests need {tool} (Debian: xdotool, x11-apps, x11-utils, xclip), and it is not on PATH.";
            }
        }

        var answer = ExternalTool.Run("xdotool", TimeSpan.FromSeconds(5), "getdisplaygeometry");
        return answer.ExitCode == 0
            ? null
            : $"No X server answers on DISPLAY={display}: {answer.Error.Trim()}";
    }
}
