using System.Numerics;
using Raylib_cs;
using Zelmar.Platform;
using RColor = Raylib_cs.Color;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// The ring round the button that Tab has reached: a white gap, then a blue band, following the
/// button's own outline so that it reads as part of it on any face colour.
/// </summary>
internal static class FocusRing
{
    private const float GapUnits = 7f;
    private const float BandUnits = 7f;
    private static readonly RColor Band = new(37, 99, 235, 255);
    private static readonly RColor Gap = new(255, 255, 255, 255);

    /// <summary>The window rectangle the ring paints; empty when no button has the focus.</summary>
    public static Rectangle Bounds(Button? focused, CanvasTransform transform)
    {
        if (focused is null)
        {
            return default;
        }

        var placement = ViewGeometry.Place(focused.View);
        var center = transform.ToWindow(placement.Center);
        var size = focused.View.Size * Vector2.Abs(placement.Scale) * transform.Scale;
        var reach = (MathF.Max(size.X, size.Y) / 2f) + MathF.Max(2f, GapUnits * transform.Scale) + MathF.Max(2f, BandUnits * transform.Scale) + 2f;
        var half = new Vector2(MathF.Max(size.X / 2f, reach), MathF.Max(size.Y / 2f, reach));
        return new Rectangle(center.X - half.X, center.Y - half.Y, 2f * half.X, 2f * half.Y);
    }

    public static void Draw(Button? focused, CanvasTransform transform)
    {
        if (focused is null)
        {
            return;
        }

        var view = focused.View;
        var placement = ViewGeometry.Place(view);
        var center = transform.ToWindow(placement.Center);
        var size = view.Size * Vector2.Abs(placement.Scale) * transform.Scale;
        var gap = MathF.Max(2f, GapUnits * transform.Scale);
        var band = MathF.Max(2f, BandUnits * transform.Scale);
        var sprite = view.GetComponent<Zelmar.Platform.Image>()?.Sprite;
        if (sprite?.Shape is SpriteShape.Circle or SpriteShape.Star)
        {
            var radius = MathF.Max(size.X, size.Y) / 2f;
            Raylib.DrawRing(center, radius, radius + gap, 0f, 360f, 64, Gap);
            Raylib.DrawRing(center, radius + gap, radius + gap + band, 0f, 360f, 64, Band);
            return;
        }

        // The corners stay concentric with the button's own: the same radius plus the ring's width.
        var cornerRadius = (sprite?.Shape is SpriteShape.RoundedRect or SpriteShape.BorderedRect ? sprite.Roundness : 0f) * MathF.Min(size.X, size.Y) / 2f;
        Outline(center, size + new Vector2(2f * gap), cornerRadius + gap, gap, Gap);
        Outline(center, size + new Vector2(2f * (gap + band)), cornerRadius + gap + band, band, Band);
    }

    // Raylib draws a rounded outline outside its rectangle, so the rectangle is the ring's inside.
    private static void Outline(Vector2 center, Vector2 outside, float cornerRadius, float thickness, RColor color)
    {
        var inside = outside - new Vector2(2f * thickness);
        var rect = new Rectangle(center.X - (inside.X / 2f), center.Y - (inside.Y / 2f), inside.X, inside.Y);
        var innerRadius = MathF.Max(0f, cornerRadius - thickness);
        var roundness = Math.Clamp(2f * innerRadius / MathF.Min(inside.X, inside.Y), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 24, thickness, color);
    }
}
