using System.Numerics;
using Raylib_cs;
using Zelmar.Platform;
using Zelmar.Platform.Effects;
using Color = Zelmar.Platform.Color;
using Image = Zelmar.Platform.Image;

namespace Zelmar.Desktop.Rendering;

/// <summary>
/// Finds the window rectangles whose pixels may differ from the last drawn frame: it keeps how
/// each shown view looked (where it stood with its effects, its picture, its text, its colours)
/// and, for each view that looks different now, or has come or gone, takes where it was and
/// where it is.
/// </summary>
internal sealed class DamageTracker
{
    // Beyond this share of the window one full picture costs less than many pieces.
    private const float FullShare = 0.5f;

    // Rectangles this close are drawn as one; past this many, all are drawn as their union.
    private const float MergeGap = 8f;
    private const int MostRectangles = 24;

    // Room for the edges the rasteriser blends into the pixels beside a shape.
    private const float Pad = 2f;

    private readonly Dictionary<View, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<View> gone = [];
    private readonly List<Rectangle> damage = [];
    private Rectangle lastOverlay;
    private int frame;

    /// <summary>
    /// The rectangles to draw again, in whole pixels inside the window; the whole window when
    /// <paramref name="full"/> or when most of it changed. Empty when nothing shown changed.
    /// <paramref name="overlay"/> is where something drawn over the views reaches (the focus
    /// ring): where it was and where it is are drawn again when it moves.
    /// </summary>
    public IReadOnlyList<Rectangle> Collect(View root, CanvasTransform transform, ScreenRenderer renderer, int width, int height, bool full, Rectangle overlay)
    {
        frame++;
        damage.Clear();
        Visit(root, ViewGeometry.PlaceRoot(root), transform, renderer);
        if (!SameRectangle(overlay, lastOverlay))
        {
            Add(lastOverlay);
            Add(overlay);
            lastOverlay = overlay;
        }

        foreach (var (view, entry) in entries)
        {
            if (entry.Frame != frame)
            {
                Add(entry.Look.Window);
                gone.Add(view);
            }
        }

        foreach (var view in gone)
        {
            entries.Remove(view);
        }

        gone.Clear();
        var window = new Rectangle(0, 0, width, height);
        if (full)
        {
            damage.Clear();
            damage.Add(window);
            return damage;
        }

        Settle(window);
        return damage;
    }

    private void Visit(View view, Placement placement, CanvasTransform transform, ScreenRenderer renderer)
    {
        if (!ScreenRenderer.Shows(view, ref placement))
        {
            return;
        }

        var look = Look.Of(view, placement, renderer.Bounds(view, placement, transform));
        if (!entries.TryGetValue(view, out var entry))
        {
            entries[view] = new Entry { Look = look, Frame = frame };
            Add(look.Window);
        }
        else
        {
            if (look.Particles)
            {
                Add(entry.Look.Window);
                Add(look.Window);
            }
            else if (!entry.Look.Equals(look))
            {
                // A text whose characters changed in place (a countdown's digits) is drawn
                // again only where they are; anything else, where the view was and where it is.
                if (entry.Look with { Text = look.Text } == look
                    && entry.Look.Text is { } before
                    && view.GetComponent<Label>() is { } label
                    && renderer.ChangedText(view, label, before, placement, transform) is { } changed)
                {
                    Add(changed);
                }
                else
                {
                    Add(entry.Look.Window);
                    Add(look.Window);
                }
            }

            entry.Look = look;
            entry.Frame = frame;
        }

        var children = view.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], ViewGeometry.PlaceChild(placement, children[i]), transform, renderer);
        }
    }

    private void Add(Rectangle bounds)
    {
        if (bounds.Width > 0f && bounds.Height > 0f)
        {
            damage.Add(bounds);
        }
    }

    // Whole pixels inside the window, near neighbours joined, and the whole window when most of it changed.
    private void Settle(Rectangle window)
    {
        for (var i = 0; i < damage.Count; i++)
        {
            var r = damage[i];
            var left = MathF.Max(0f, MathF.Floor(r.X - Pad));
            var top = MathF.Max(0f, MathF.Floor(r.Y - Pad));
            var right = MathF.Min(window.Width, MathF.Ceiling(r.X + r.Width + Pad));
            var bottom = MathF.Min(window.Height, MathF.Ceiling(r.Y + r.Height + Pad));
            if (right <= left || bottom <= top)
            {
                damage.RemoveAt(i--);
                continue;
            }

            damage[i] = new Rectangle(left, top, right - left, bottom - top);
        }

        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < damage.Count && !merged; i++)
            {
                for (var j = i + 1; j < damage.Count; j++)
                {
                    if (Near(damage[i], damage[j]))
                    {
                        damage[i] = ScreenRenderer.Union(damage[i], damage[j]);
                        damage.RemoveAt(j);
                        merged = true;
                        break;
                    }
                }
            }
        }

        var area = 0f;
        var all = default(Rectangle);
        foreach (var r in damage)
        {
            area += r.Width * r.Height;
            all = ScreenRenderer.Union(all, r);
        }

        if (area > FullShare * window.Width * window.Height)
        {
            damage.Clear();
            damage.Add(window);
        }
        else if (damage.Count > MostRectangles)
        {
            damage.Clear();
            damage.Add(all);
        }
    }

    private static bool SameRectangle(Rectangle a, Rectangle b)
        => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static bool Near(Rectangle a, Rectangle b)
        => a.X <= b.X + b.Width + MergeGap && b.X <= a.X + a.Width + MergeGap
            && a.Y <= b.Y + b.Height + MergeGap && b.Y <= a.Y + a.Height + MergeGap;

    private sealed class Entry
    {
        public Look Look;
        public int Frame;
    }

    /// <summary>All that the renderer reads from a view to paint it, and where the paint can reach.</summary>
    private readonly record struct Look(
        Vector4 Bounds,
        Placement Placement,
        Vector2 Size,
        Sprite? Sprite,
        Color ImageColor,
        float Angle,
        string? Text,
        Color TextColor,
        float FontSize,
        bool Bold,
        TextAlign Align,
        bool Particles,
        int More)
    {
        public Rectangle Window => new(Bounds.X, Bounds.Y, Bounds.Z, Bounds.W);

        public static Look Of(View view, in Placement placement, Rectangle bounds)
        {
            Image? image = null;
            Label? label = null;
            var particles = false;
            var more = new HashCode();
            var components = view.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image first when image is null:
                        image = first;
                        break;
                    case Label first when label is null:
                        label = first;
                        break;
                    case Image other:
                        more.Add(other.Sprite);
                        more.Add(other.Color);
                        break;
                    case Label other:
                        more.Add(other.DisplayText);
                        more.Add(other.Color);
                        more.Add(other.Enabled);
                        more.Add(other.FontSize);
                        break;
                    case ParticleEffect { IsPlaying: true }:
                        // Confetti moves in every frame it plays, wherever its bounds lie.
                        particles = true;
                        break;
                }
            }

            var shownText = label is { Enabled: true, Text.Length: > 0 } ? label : null;
            var angle = image?.Sprite?.Shape == SpriteShape.SpinnerArc ? view.GetComponent<Spinner>()?.Angle ?? 0f : 0f;
            return new Look(
                new Vector4(bounds.X, bounds.Y, bounds.Width, bounds.Height),
                placement,
                view.Size,
                image?.Sprite,
                image?.Color ?? default,
                angle,
                shownText?.DisplayText,
                shownText?.Color ?? default,
                shownText?.FontSize ?? 0f,
                shownText?.Bold ?? false,
                shownText?.Align ?? TextAlign.Center,
                particles,
                more.ToHashCode());
        }
    }
}
