using System.Diagnostics;
using System.Globalization;

namespace FirstPaint;

/// <summary>
/// Times a program's start from outside it: starts it, and reports the seconds from the start
/// to the first paint into any of its windows that the X server reports (XDamage), and, with
/// --until-pixel X Y RRGGBB, to the first paint after which that window pixel has that colour.
///
///   FirstPaint [--until-pixel X Y RRGGBB] [--timeout S] -- PROGRAM ARGUMENTS...
///
/// Prints one line of JSON; the program is left to run and close by itself.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var separator = Array.IndexOf(args, "--");
        if (separator < 0 || separator == args.Length - 1)
        {
            Console.Error.WriteLine("Usage: FirstPaint [--until-pixel X Y RRGGBB] [--timeout S] -- PROGRAM ARGUMENTS...");
            return 2;
        }

        var options = args[..separator];
        (int X, int Y, uint Rgb)? probe = null;
        var at = Array.IndexOf(options, "--until-pixel");
        if (at >= 0)
        {
            probe = (int.Parse(options[at + 1], CultureInfo.InvariantCulture), int.Parse(options[at + 2], CultureInfo.InvariantCulture), uint.Parse(options[at + 3], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        }

        var timeoutAt = Array.IndexOf(options, "--timeout");
        var timeout = TimeSpan.FromSeconds(timeoutAt >= 0 ? double.Parse(options[timeoutAt + 1], CultureInfo.InvariantCulture) : 20);

        using var watch = DamageWatch.Open();
        if (watch is null)
        {
            Console.Error.WriteLine("FirstPaint needs an X display with the DAMAGE extension.");
            return 2;
        }

        var start = new ProcessStartInfo(args[separator + 1]) { UseShellExecute = false };
        foreach (var argument in args[(separator + 2)..])
        {
            start.ArgumentList.Add(argument);
        }

        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var (first, matched) = watch.Run(clock, timeout, probe);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"firstPaintSeconds\": {Json(first)}, \"pixelSeconds\": {Json(matched)}}}"));
        return first is null ? 1 : 0;
    }

    private static string Json(double? value) => value is { } v ? v.ToString("F4", CultureInfo.InvariantCulture) : "null";
}
