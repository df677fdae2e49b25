using Raylib_cs;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// The window measured in the pixels it is painted in. On a macOS high-density (Retina) screen
/// the window library measures the window, the pointer and its own drawing in points, two pixels
/// across each: the kept frame is painted in pixels there, sharp, put up at the window's size in
/// points, and the pointer's points are mapped onto the same canvas. Elsewhere a point is a pixel:
/// the window asks for high density only on macOS.
/// </summary>
internal static class WindowPixels
{
    /// <summary>Whether the window asks for a framebuffer of the screen's full density (Retina on macOS).</summary>
    public static bool HighDensity => OperatingSystem.IsMacOS();

    /// <summary>Pixels per point of the window.</summary>
    public static float Density => HighDensity ? Math.Max(1f, Raylib.GetWindowScaleDPI().X) : 1f;

    /// <summary>The window's size in pixels at <paramref name="density"/> pixels per point.</summary>
    public static (int Width, int Height) Size(float density)
        => ((int)MathF.Round(Raylib.GetScreenWidth() * density), (int)MathF.Round(Raylib.GetScreenHeight() * density));
}
