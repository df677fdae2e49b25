using System.Numerics;
using Zelmar.Desktop.Tests.Window;
using Zelmar.Guessing;
using Color = Zelmar.Platform.Color;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>The colours of the screen that the session looks for, and how much of a part of a screenshot shows them.</summary>
internal static class SessionPictures
{
    // The page, and the accents of the game-choice panel.
    public static readonly (byte R, byte G, byte B) Page = (244, 245, 249);
    public static readonly (byte R, byte G, byte B) LetterGameAccent = (155, 81, 181);

    // The letter game's counter in its last ten seconds.
    public static readonly (byte R, byte G, byte B) CounterRunningOut = (200, 50, 50);

    public static readonly (byte R, byte G, byte B) Green = Rgb(Constants.green);
    public static readonly (byte R, byte G, byte B) Yellow = Rgb(Constants.yellow);
    public static readonly (byte R, byte G, byte B) Gray = Rgb(Constants.gray);

    /// <summary>The daily button while it counts down to the next daily word: light grey, with dark text.</summary>
    public static readonly (byte R, byte G, byte B) CountdownFace = (236, 237, 242);

    // The practice game washes the page with its tint.
    public static readonly (byte R, byte G, byte B) PracticePage = Blend(Rgb(Constants.background_practice), Page, Constants.background_practice.A);

    public static (byte R, byte G, byte B) Rgb(Color color) => (Byte(color.R), Byte(color.G), Byte(color.B));

    public static (byte R, byte G, byte B) Blend((byte R, byte G, byte B) top, (byte R, byte G, byte B) below, float alpha)
        => ((byte)MathF.Round((top.R * alpha) + (below.R * (1 - alpha))),
            (byte)MathF.Round((top.G * alpha) + (below.G * (1 - alpha))),
            (byte)MathF.Round((top.B * alpha) + (below.B * (1 - alpha))));

    public static int Brightest((byte R, byte G, byte B) pixel) => Math.Max(pixel.R, Math.Max(pixel.G, pixel.B));

    /// <summary>The cards are pure white; the page (244, 245, 249) is not.</summary>
    public static bool IsWhite((byte R, byte G, byte B) pixel) => pixel is { R: >= 252, G: >= 252, B: >= 252 };

    /// <summary>
    /// Under the backdrop of a panel (24, 26, 36 at 150 of 255) even white comes out no
    /// brighter than 126.
    /// </summary>
    public static bool IsDimmed((byte R, byte G, byte B) pixel) => Brightest(pixel) <= 140;

    /// <summary>Within a few levels of the colour: for faint tints that the usual tolerance would not tell apart.</summary>
    public static bool IsClose((byte R, byte G, byte B) pixel, (byte R, byte G, byte B) colour, int tolerance)
        => Math.Abs(pixel.R - colour.R) <= tolerance && Math.Abs(pixel.G - colour.G) <= tolerance && Math.Abs(pixel.B - colour.B) <= tolerance;

    public static double Share(XwdImage image, WindowBox box, (byte R, byte G, byte B) colour)
        => Share(image, Grid(box.Inner(0.96f, 0.96f), 2f), pixel => Picture.IsNear(pixel, colour));

    public static double Share(XwdImage image, IEnumerable<Vector2> points, Func<(byte R, byte G, byte B), bool> test)
    {
        var (all, found) = (0, 0);
        foreach (var p in points)
        {
            if (p.X < 0 || p.Y < 0 || p.X >= image.Width || p.Y >= image.Height)
            {
                continue;
            }

            all++;
            found += test(image.Pixel((int)p.X, (int)p.Y)) ? 1 : 0;
        }

        return all == 0 ? 0 : (double)found / all;
    }

    public static IEnumerable<Vector2> Grid(WindowBox box, float step)
    {
        for (var y = box.Top; y < box.Top + box.Size.Y; y += step)
        {
            for (var x = box.Left; x < box.Left + box.Size.X; x += step)
            {
                yield return new Vector2(x, y);
            }
        }
    }

    public static bool Inside(WindowBox box, Vector2 point)
        => point.X >= box.Left && point.X <= box.Left + box.Size.X && point.Y >= box.Top && point.Y <= box.Top + box.Size.Y;

    public static WindowBox Grow(WindowBox box, float pixels) => new(box.Center, box.Size + new Vector2(pixels, pixels));

    /// <summary>The dark pixels of the box and how wide they spread, as a share of its width.</summary>
    public static (int Pixels, double WidthShare) Ink(XwdImage image, WindowBox box, Func<(byte R, byte G, byte B), bool> isInk)
    {
        var (pixels, left, right) = (0, int.MaxValue, int.MinValue);
        foreach (var p in Grid(box, 1f))
        {
            if (p.X >= 0 && p.Y >= 0 && p.X < image.Width && p.Y < image.Height && isInk(image.Pixel((int)p.X, (int)p.Y)))
            {
                (pixels, left, right) = (pixels + 1, Math.Min(left, (int)p.X), Math.Max(right, (int)p.X));
            }
        }

        return (pixels, pixels == 0 ? 0 : (right - left + 1) / box.Size.X);
    }

    private static byte Byte(float channel) => (byte)MathF.Round(channel * 255f);
}
