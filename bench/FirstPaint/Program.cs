using System.Diagnostics;
using System.Globalization;

namespace FirstPaint;

/// <summary>
/// Times a program's start from outside it: starts it, and reports the seconds from the start
/// to the first paint into any of its windows that the X server reports (XDamage); with
/// --until-pixel X Y RRGGBB, to the first paint after which that window pixel has that colour;
/// with --type KEY, the key is sent through XTEST at the first paint, and with
/// --until-ink X Y W H RRGGBB COUNT the time is taken to the first paint after which that
/// rectangle of the window holds COUNT pixels of that colour (the typed letter on its tile).
/// As a window manager would, the watcher gives a new window the keyboard focus when it maps.
///
///   FirstPaint [--until-pixel X Y RRGGBB] [--type KEY --until-ink X Y W H RRGGBB COUNT] [--timeout S] -- PROGRAM ARGUMENTS...
///
/// Prints one line of JSON, with the program's process id; the program is left to run and
/// close by itself.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var separator = Array.IndexOf(args, "--");
        if (separator < 0 || separator == args.Length - 1)
        {
            Console.Error.WriteLine("Usage: FirstPaint [--until-pixel X Y RRGGBB] [--type KEY --until-ink X Y W H RRGGBB COUNT] [--timeout S] -- PROGRAM ARGUMENTS...");
            return 2;
        }

        var options = args[..separator];
        var probe = Values(options, "--until-pixel", 3) is { } p
            ? new PixelProbe(Int(p[0]), Int(p[1]), Colour(p[2]))
            : (PixelProbe?)null;
        var ink = Values(options, "--until-ink", 6) is { } i
            ? new InkProbe(Int(i[0]), Int(i[1]), Int(i[2]), Int(i[3]), Colour(i[4]), Int(i[5]))
            : (InkProbe?)null;
        var key = Values(options, "--type", 1)?[0];
        var timeout = TimeSpan.FromSeconds(Values(options, "--timeout", 1) is { } t ? double.Parse(t[0], CultureInfo.InvariantCulture) : 20);

        using var watch = DamageWatch.Open();
        if (watch is null)
        {
            Console.Error.WriteLine("FirstPaint needs an X display with the DAMAGE and XTEST extensions.");
            return 2;
        }

        var start = new ProcessStartInfo(args[separator + 1]) { UseShellExecute = false };
        foreach (var argument in args[(separator + 2)..])
        {
            start.ArgumentList.Add(argument);
        }

        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var seen = watch.Run(clock, timeout, probe, key, ink);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"firstPaintSeconds\": {Json(seen.First)}, \"pixelSeconds\": {Json(seen.Matched)}, \"typedSeconds\": {Json(seen.Typed)}, \"pid\": {child.Id}}}"));
        return seen.First is null ? 1 : 0;
    }

    private static string[]? Values(string[] options, string name, int count)
    {
        var at = Array.IndexOf(options, name);
        return at >= 0 && at + count < options.Length ? options[(at + 1)..(at + 1 + count)] : null;
    }

    private static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    private static uint Colour(string text) => uint.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static string Json(double? value) => value is { } v ? v.ToString("F4", CultureInfo.InvariantCulture) : "null";
}

/// <summary>A window pixel that must have a colour.</summary>
internal readonly record struct PixelProbe(int X, int Y, uint Rgb);

/// <summary>A window rectangle that must hold at least Count pixels of a colour.</summary>
internal readonly record struct InkProbe(int X, int Y, int Width, int Height, uint Rgb, int Count);

/// <summary>What the watcher saw, in seconds from the clock's start.</summary>
internal readonly record struct Seen(double? First, double? Matched, double? Typed);
