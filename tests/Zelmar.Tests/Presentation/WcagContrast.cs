using Zelmar.Platform;

namespace Zelmar.Tests.Presentation;

/// <summary>The contrast ratio of two colours by their relative luminance, as accessibility guidelines define it.</summary>
internal static class WcagContrast
{
    public const double Readable = 4.5;

    public static double Of(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
