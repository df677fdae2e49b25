using System.Numerics;
using Zelmar.Desktop.Rendering;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>A rectangle of the window in pixels, where a canvas box lands once the canvas is fitted.</summary>
internal readonly record struct WindowBox(Vector2 Center, Vector2 Size)
{
    public static WindowBox Of(CanvasBox box, CanvasTransform transform) => new(transform.ToWindow(box.Center), box.Size * transform.Scale);

    public float Left => Center.X - (Size.X / 2f);

    public float Top => Center.Y - (Size.Y / 2f);

    /// <summary>The middle part of the box, a fraction of its width and height.</summary>
    public WindowBox Inner(float widthFraction, float heightFraction) => new(Center, Size * new Vector2(widthFraction, heightFraction));
}
