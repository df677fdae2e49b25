/*
 * Turns the command line into DesktopOptions and starts one of two programs: the game with its
 * window, or the showing of a due reminder. Main declares the options and parses them; if a value
 * was refused it prints the errors and returns a usage code. Otherwise Invoke runs the action,
 * which reads the parsed values and returns the exit code. The Parse methods check single values
 * during parsing and report a bad one through AddError, so neither program starts on it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zelmar.Desktop.Hosting;
using Zelmar.Desktop.Services;

namespace Zelmar.Desktop;

internal static class Program
{
    private const int UsageError = 2;

    // The clock may be started anywhere a year of reminders and the calendar's arithmetic still fit.
    private static readonly DateTime EarliestStart = new(1970, 1, 1);
    /// <summary>
    /// Both bounds are accepted themselves: the last second of 9998 passes, the first of 9999 does
    /// not.
    /// </summary>
    private static readonly DateTime LatestStart = new(9998, 12, 31, 23, 59, 59);

    // A measurement or a test runs for minutes; a year is more than any.
    private const double MaxExitAfterSeconds = 365 * 24 * 3600;

    private static int Main(string[] args)
    {
        // Started before anything else, so that the time handed to GameProgram also covers setting
        // up the console and reading the options.
        var sinceStart = Stopwatch.StartNew();
        if (OperatingSystem.IsWindows())
        {
            // A windowed program has no console to take a code page from: what it writes for a
            // script that reads it is UTF-8, as on the other systems, Cyrillic included.
            var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
            // AutoFlush sends each write out at once; nothing here flushes these writers at the
            // end, so text left in a buffer would be lost when the process exits.
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true });
        }

        var dataDir = new Option<DirectoryInfo>("--data-dir")
        {
            Description = "Folder for the saved progress and the game's other files.",
            DefaultValueFactory = _ => DesktopOptions.DefaultDataDirectory,
        };
        var settingsUrl = new Option<Uri>("--settings-url")
        {
            Description = "Address (https, http or file) of the settings document; by default the one shipped with the game.",
            DefaultValueFactory = _ => DesktopOptions.DefaultSettingsUrl,
            CustomParser = ParseSettingsUrl,
        };
        // Without a default factory, leaving the option out yields null, which stays distinct from
        // a given date; width, height and exit-after rely on the same.
        var now = new Option<DateTime?>("--now")
        {
            Description = "Start the game's clock at this local date and time (for example 2026-12-24T23:59:50), then run on.",
            CustomParser = result => ParseLocalTime(result.Tokens[0].Value, result),
        };
        var width = new Option<int?>("--width")
        {
            Description = "Window width in pixels (at most the screen's).",
            CustomParser = result => ParsePixels(result, "--width"),
        };
        var height = new Option<int?>("--height")
        {
            Description = "Window height in pixels (at most the screen's).",
            CustomParser = result => ParsePixels(result, "--height"),
        };
        var houseAds = new Option<AdFailure>("--house-ads-fail")
        {
            Description = "Make a step of the house ad fail: Initialize, Load or Show (for trying the game without ads).",
            DefaultValueFactory = _ => AdFailure.None,
        };
        var frameStats = new Option<FileInfo?>("--frame-stats") { Description = "Write frame statistics as JSON to this file on exit." };
        var exitAfter = new Option<double?>("--exit-after")
        {
            Description = "Close the game after this many seconds.",
            CustomParser = ParseSeconds,
        };
        var idleFrom = new Option<double>("--idle-from")
        {
            Description = "Seconds after start from which the frame statistics measure idle processor use.",
            DefaultValueFactory = _ => 2.0,
        };
        var verbose = new Option<bool>("--verbose") { Description = "Print the game's info lines as well as its warnings and errors." };
        var trace = new Option<bool>("--trace")
        {
            Description = "Print a line for each click, key and change of the game's state, once it is on the screen (for scripts that drive the window).",
        };
        var showDueReminder = new Option<bool>(DueReminderCommand.Option)
        {
            Description = "Show the reminder of the daily word that is due now, if one is (at most a minute late), and exit without a window; the desktop's scheduler starts the game so.",
        };
        var root = new RootCommand("Зелмар: guess the Serbian word of the day.")
        {
            dataDir, settingsUrl, now, width, height, houseAds, frameStats, exitAfter, idleFrom, verbose, trace, showDueReminder,
        };
        // Runs from Invoke, after the error check below, so the values read here have been
        // accepted. The two reads marked with ! belong to options whose default factories fill
        // them when they are absent.
        root.SetAction(parsed =>
        {
            var options = new DesktopOptions
            {
                DataDirectory = parsed.GetValue(dataDir)!,
                SettingsUrl = parsed.GetValue(settingsUrl)!,
                Now = parsed.GetValue(now),
                Width = parsed.GetValue(width),
                Height = parsed.GetValue(height),
                AdFailure = parsed.GetValue(houseAds),
                FrameStatistics = parsed.GetValue(frameStats),
                ExitAfterSeconds = parsed.GetValue(exitAfter),
                IdleFromSeconds = parsed.GetValue(idleFrom),
                Verbose = parsed.GetValue(verbose),
                Trace = parsed.GetValue(trace),
            };
            return parsed.GetValue(showDueReminder) ? DueReminderProgram.Run(options) : GameProgram.Run(options, sinceStart);
        });
        var parsed = root.Parse(args);
        // Holds the refusals of the parsers below and those the library finds itself, such as an
        // unknown option, so several mistakes are printed together.
        if (parsed.Errors.Count > 0)
        {
            // A command line the game cannot follow is a start it cannot make, like a missing display.
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }

            Console.Error.WriteLine("See Zelmar.Desktop --help for the options.");
            return UsageError;
        }

        return parsed.Invoke();
    }

    /// <summary>
    /// Text that is no absolute address may still name an existing file: settings.json in the
    /// current folder becomes a file address with its full path. An ftp address is absolute, so it
    /// skips the file check and is refused.
    /// </summary>
    private static Uri ParseSettingsUrl(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.IsFile))
        {
            return uri;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out _) && File.Exists(text))
        {
            return new Uri(Path.GetFullPath(text));
        }

        result.AddError($"--settings-url needs an https, http or file address, not \"{text}\".");
        // Only fills the return value: the error just added stops Main before the options are
        // read.
        return DesktopOptions.DefaultSettingsUrl;
    }

    /// <summary>
    /// The invariant culture makes the reading independent of the system's language. Text without
    /// an offset counts as local time and text with one is converted to it, so the range check
    /// compares local values.
    /// </summary>
    private static DateTime? ParseLocalTime(string text, ArgumentResult result)
    {
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var value))
        {
            result.AddError($"--now needs a local date and time such as 2026-12-24T23:59:50, not \"{text}\".");
            return null;
        }

        if (value < EarliestStart || value > LatestStart)
        {
            result.AddError($"--now must lie between {EarliestStart:yyyy-MM-dd} and {LatestStart:yyyy-MM-dd}, not \"{text}\".");
            return null;
        }

        return value;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-5", "+800" and "1,024" fail. "0" parses but is
    /// stopped by the second test, and 3000000000 overflows an int and fails too. A missing value
    /// is treated as empty text and refused.
    /// </summary>
    private static int? ParsePixels(ArgumentResult result, string name)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pixels) && pixels > 0)
        {
            return pixels;
        }

        result.AddError($"{name} needs a whole number of pixels above 0, not \"{text}\".");
        return null;
    }

    /// <summary>
    /// Takes a decimal point or an exponent in any locale: "1.5" and "1e3" pass, "1,5" does not.
    /// "NaN" and "Infinity" parse as doubles, so they need the finite check. Zero and the upper
    /// limit, 31536000, are both allowed.
    /// </summary>
    private static double? ParseSeconds(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            && double.IsFinite(seconds) && seconds >= 0 && seconds <= MaxExitAfterSeconds)
        {
            return seconds;
        }

        result.AddError($"--exit-after needs a number of seconds from 0 to {MaxExitAfterSeconds.ToString(CultureInfo.InvariantCulture)}, not \"{text}\".");
        return null;
    }
}
