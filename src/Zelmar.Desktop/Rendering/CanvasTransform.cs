using System.Numerics;
using Raylib_cs;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// Maps the portrait reference canvas (origin at the centre, y up) onto the window, scaled to
/// fit and centred, with the spare room left as bars.
/// </summary>
internal readonly record struct CanvasTransform(Vector2 WindowCenter, float Scale)
{
    public static CanvasTransform Fit(Vector2 canvasSize, int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / canvasSize.X, windowHeight / canvasSize.Y);
        return new CanvasTransform(new Vector2(windowWidth / 2f, windowHeight / 2f), scale);
    }

    /// <summary>The whole window, bars included.</summary>
    public Rectangle Window => new(0f, 0f, WindowCenter.X * 2f, WindowCenter.Y * 2f);

    public Vector2 ToWindow(Vector2 canvasPoint)
        => new(WindowCenter.X + (canvasPoint.X * Scale), WindowCenter.Y - (canvasPoint.Y * Scale));

    public Vector2 ToCanvas(Vector2 windowPoint)
        => new((windowPoint.X - WindowCenter.X) / Scale, (WindowCenter.Y - windowPoint.Y) / Scale);

    /// <summary>The same placement measured in points of <paramref name="density"/> pixels each, as the pointer is on a high-density screen.</summary>
    public CanvasTransform InPoints(float density) => new(WindowCenter / density, Scale / density);
}
