using System.Numerics;
using Raylib_cs;
using Zelmar.Platform;
using Zelmar.Platform.Effects;
using Image = Zelmar.Platform.Image;

namespace Zelmar.Desktop.Rendering;

/// <summary>Walks the view tree once per frame and draws it into the window, children over parents.</summary>
internal sealed class ScreenRenderer(FontSet fonts)
{
    // The tallest text of the screen in canvas units (the letters of the tiles); the faces are
    // rasterised for it, and smaller texts are drawn from the mipmaps.
    private const float LargestTextUnits = 96f;

    public static int FontPixelsFor(CanvasTransform transform)
        => Math.Clamp((int)MathF.Ceiling(LargestTextUnits * transform.Scale), 16, 200);

    /// <summary>Rasterises the faces again when the window's scale has moved far from theirs.</summary>
    public void FitFonts(CanvasTransform transform) => fonts.Fit(FontPixelsFor(transform));

    public void Draw(View root, CanvasTransform transform)
        => Draw(root, transform, new Rectangle(float.MinValue / 4f, float.MinValue / 4f, float.MaxValue / 2f, float.MaxValue / 2f));

    /// <summary>Draws what reaches into <paramref name="clip"/>; the rest is not even sent to the renderer.</summary>
    public void Draw(View root, CanvasTransform transform, Rectangle clip)
    {
        FitFonts(transform);
        this.clip = clip;
        DrawView(root, ViewGeometry.PlaceRoot(root), transform);
    }

    private Rectangle clip;

    // A button that cannot be pressed is drawn at this opacity, with everything on it.
    private const float FadedAlpha = 0.72f;

    /// <summary>Whether the view is drawn at all; its placement gets the fade of a button that cannot be pressed.</summary>
    public static bool Shows(View view, ref Placement placement)
    {
        if (!view.ActiveSelf || placement.Alpha <= 0.001f)
        {
            return false;
        }

        if (view.GetComponent<Button>() is { FadeWhenNotInteractable: true, Interactable: false })
        {
            placement = placement with { Alpha = placement.Alpha * FadedAlpha };
        }

        return true;
    }

    /// <summary>
    /// The window rectangle the view's own components can paint (its children not included),
    /// effects and the reach of its text counted; empty when it paints nothing.
    /// </summary>
    /// <summary>Where a label's text and its ink's reach lie around its view's centre, in canvas units at the view's own scale, y up.</summary>
    public (Vector2 Low, Vector2 High) TextExtent(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var face = label.Bold ? fonts.Bold : fonts.Regular;
        var r = TextPainter.Bounds(face, label.DisplayText, Vector2.Zero, label.View.Size.X, label.FontSize, Vector2.One, label.Align);
        return (new Vector2(r.X, -(r.Y + r.Height)), new Vector2(r.X + r.Width, -r.Y));
    }

    /// <summary>Where a label's pixels can differ from those of its earlier text at the same place, when only some characters changed in place.</summary>
    public Rectangle? ChangedText(View view, Label label, string before, in Placement placement, CanvasTransform transform)
    {
        ArgumentNullException.ThrowIfNull(label);
        return LabelLayout(view, label, placement, transform) is { Squash: var squash } layout && squash == Vector2.One
            ? TextPainter.ChangedSpan(layout.Face, before, label.DisplayText, layout.Center, layout.BoxWidth, layout.PixelSize, label.Align)
            : null;
    }

    public Rectangle Bounds(View view, in Placement placement, CanvasTransform transform)
    {
        var bounds = default(Rectangle);
        var components = view.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Sprite: { } sprite } image:
                    // Strokes of the drawn icons end in round caps that reach past the picture's edge.
                    var rect = ImageRect(image, placement, transform);
                    var reach = (sprite.BorderWidth * transform.Scale * MathF.Abs(placement.Scale.X)) + 2f;
                    bounds = Union(bounds, new Rectangle(rect.X - reach, rect.Y - reach, rect.Width + (2f * reach), rect.Height + (2f * reach)));
                    break;
                case Label { Enabled: true } label when label.Text.Length > 0:
                    if (LabelLayout(view, label, placement, transform) is { } layout)
                    {
                        bounds = Union(bounds, TextPainter.Bounds(layout.Face, label.DisplayText, layout.Center, layout.BoxWidth, layout.PixelSize, layout.Squash, label.Align));
                    }

                    break;
                case ParticleEffect { IsPlaying: true } particles:
                    bounds = Union(bounds, ParticleBounds(particles, placement, transform));
                    break;
            }
        }

        return bounds;
    }

    private static bool Overlaps(Rectangle a, Rectangle b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public static Rectangle Union(Rectangle a, Rectangle b)
    {
        if (a.Width <= 0f || a.Height <= 0f)
        {
            return b;
        }

        if (b.Width <= 0f || b.Height <= 0f)
        {
            return a;
        }

        var left = MathF.Min(a.X, b.X);
        var top = MathF.Min(a.Y, b.Y);
        return new Rectangle(left, top, MathF.Max(a.X + a.Width, b.X + b.Width) - left, MathF.Max(a.Y + a.Height, b.Y + b.Height) - top);
    }

    private void DrawView(View view, Placement placement, CanvasTransform transform)
    {
        if (!Shows(view, ref placement))
        {
            return;
        }

        var components = view.Components;
        var reaches = Overlaps(Bounds(view, placement, transform), clip);
        for (var i = 0; i < components.Count && reaches; i++)
        {
            switch (components[i])
            {
                case Image { Sprite: { } sprite } image:
                    var angle = sprite.Shape == SpriteShape.SpinnerArc ? view.GetComponent<Spinner>()?.Angle ?? 0f : 0f;
                    SpritePainter.Draw(sprite, ImageRect(image, placement, transform), image.Color, image.BorderColor, image.IsEmptyTileFace, placement.Alpha, transform.Scale * MathF.Abs(placement.Scale.X), angle);
                    break;
                case Label { Enabled: true } label when label.Text.Length > 0:
                    DrawLabel(label, LabelLayout(view, label, placement, transform), placement);
                    break;
                case ParticleEffect { IsPlaying: true } particles:
                    DrawParticles(particles, placement, transform);
                    break;
            }
        }

        var children = view.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawView(children[i], ViewGeometry.PlaceChild(placement, children[i]), transform);
        }
    }

    // Each piece is a turned rectangle: its half diagonal bounds it whichever way it turns.
    private static Rectangle ParticleBounds(ParticleEffect effect, in Placement placement, CanvasTransform transform)
    {
        var bounds = default(Rectangle);
        foreach (ref readonly var p in effect.Particles)
        {
            if (!p.Alive)
            {
                continue;
            }

            var center = transform.ToWindow(placement.Center + (p.Position * placement.Scale));
            var reach = (p.Size * placement.Scale * transform.Scale).Length() / 2f;
            bounds = Union(bounds, new Rectangle(center.X - reach, center.Y - reach, 2f * reach, 2f * reach));
        }

        return bounds;
    }

    private static void DrawParticles(ParticleEffect effect, in Placement placement, CanvasTransform transform)
    {
        foreach (ref readonly var p in effect.Particles)
        {
            if (!p.Alive)
            {
                continue;
            }

            var center = transform.ToWindow(placement.Center + (p.Position * placement.Scale));
            var size = p.Size * placement.Scale * transform.Scale;

            // Confetti turns as it falls: its width follows the turn, like paper seen edge-on.
            size.X *= MathF.Abs(MathF.Cos(p.Rotation * MathF.PI / 360f));
            var fade = MathF.Min(1f, (p.Lifetime - p.Age) * 2f);
            Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size / 2f, p.Rotation, SpritePainter.ToRaylib(p.Color, placement.Alpha * fade));
        }
    }

    private readonly record struct TextLayout(FontFace Face, Vector2 Center, float BoxWidth, float PixelSize, Vector2 Squash);

    private TextLayout? LabelLayout(View view, Label label, in Placement placement, CanvasTransform transform)
    {
        // Text keeps the view's own proportions; an effect that squashes one axis squashes the text too.
        var baseScale = MathF.Max(MathF.Abs(placement.Scale.X), MathF.Abs(placement.Scale.Y));
        if (baseScale <= 0.0001f)
        {
            return null;
        }

        var squash = new Vector2(MathF.Abs(placement.Scale.X) / baseScale, MathF.Abs(placement.Scale.Y) / baseScale);
        return new TextLayout(
            label.Bold ? fonts.Bold : fonts.Regular,
            transform.ToWindow(placement.Center),
            view.Size.X * baseScale * transform.Scale,
            label.FontSize * baseScale * transform.Scale,
            squash);
    }

    private static void DrawLabel(Label label, TextLayout? layout, in Placement placement)
    {
        if (layout is not { } text)
        {
            return;
        }

        TextPainter.Draw(text.Face, label.DisplayText, text.Center, text.BoxWidth, text.PixelSize, text.Squash, label.Align, SpritePainter.ToRaylib(label.Color, placement.Alpha));
    }

    private static Rectangle ImageRect(Image image, in Placement placement, CanvasTransform transform)
        => image.FillsWindow ? transform.Window : WindowRect(image.View, placement, transform);

    private static Rectangle WindowRect(View view, in Placement placement, CanvasTransform transform)
    {
        var center = transform.ToWindow(placement.Center);
        var size = view.Size * new Vector2(MathF.Abs(placement.Scale.X), MathF.Abs(placement.Scale.Y)) * transform.Scale;
        return new Rectangle(center.X - (size.X / 2f), center.Y - (size.Y / 2f), size.X, size.Y);
    }
}
