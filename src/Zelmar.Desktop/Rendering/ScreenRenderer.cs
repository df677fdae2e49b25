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

    public void Draw(View root, CanvasTransform transform)
    {
        fonts.Fit(FontPixelsFor(transform));
        DrawView(root, ViewGeometry.PlaceRoot(root), transform);
    }

    // A button that cannot be pressed is drawn at this opacity, with everything on it.
    private const float FadedAlpha = 0.72f;

    private void DrawView(View view, Placement placement, CanvasTransform transform)
    {
        if (!view.ActiveSelf || placement.Alpha <= 0.001f)
        {
            return;
        }

        if (view.GetComponent<Button>() is { FadeWhenNotInteractable: true, Interactable: false })
        {
            placement = placement with { Alpha = placement.Alpha * FadedAlpha };
        }

        var components = view.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Sprite: { } sprite } image:
                    var angle = sprite.Shape == SpriteShape.SpinnerArc ? view.GetComponent<Spinner>()?.Angle ?? 0f : 0f;
                    SpritePainter.Draw(sprite, WindowRect(view, placement, transform), image.Color, placement.Alpha, transform.Scale * MathF.Abs(placement.Scale.X), angle);
                    break;
                case Label { Enabled: true } label when label.Text.Length > 0:
                    DrawLabel(view, label, placement, transform);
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

    private void DrawLabel(View view, Label label, in Placement placement, CanvasTransform transform)
    {
        // Text keeps the view's own proportions; an effect that squashes one axis squashes the text too.
        var baseScale = MathF.Max(MathF.Abs(placement.Scale.X), MathF.Abs(placement.Scale.Y));
        if (baseScale <= 0.0001f)
        {
            return;
        }

        var squash = new Vector2(MathF.Abs(placement.Scale.X) / baseScale, MathF.Abs(placement.Scale.Y) / baseScale);
        var pixelSize = label.FontSize * baseScale * transform.Scale;
        var face = label.Bold ? fonts.Bold : fonts.Regular;
        TextPainter.Draw(
            face,
            label.DisplayText,
            transform.ToWindow(placement.Center),
            view.Size.X * baseScale * transform.Scale,
            pixelSize,
            squash,
            label.Align,
            SpritePainter.ToRaylib(label.Color, placement.Alpha));
    }

    private static Rectangle WindowRect(View view, in Placement placement, CanvasTransform transform)
    {
        var center = transform.ToWindow(placement.Center);
        var size = view.Size * new Vector2(MathF.Abs(placement.Scale.X), MathF.Abs(placement.Scale.Y)) * transform.Scale;
        return new Rectangle(center.X - (size.X / 2f), center.Y - (size.Y / 2f), size.X, size.Y);
    }
}
