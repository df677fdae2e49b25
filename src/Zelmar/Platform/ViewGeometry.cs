using System.Numerics;

namespace Zelmar.Platform;

/// <summary>Where a view stands on the canvas: its centre and its scale, with effects included.</summary>
public readonly record struct Placement(Vector2 Center, Vector2 Scale, float Alpha)
{
    public Vector2 HalfSize(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        return view.Size * Scale / 2f;
    }

    public bool Contains(View view, Vector2 point)
    {
        var half = HalfSize(view);
        return MathF.Abs(point.X - Center.X) <= half.X && MathF.Abs(point.Y - Center.Y) <= half.Y;
    }
}

/// <summary>Canvas geometry of views, in canvas units with the origin at the centre and y up.</summary>
public static class ViewGeometry
{
    public static Placement Place(View view, bool withEffects = true)
    {
        ArgumentNullException.ThrowIfNull(view);
        return view.Parent is null ? PlaceRoot(view, withEffects) : PlaceChild(Place(view.Parent, withEffects), view, withEffects);
    }

    public static Placement PlaceRoot(View root, bool withEffects = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        var scale = new Vector2(root.Scale);
        return withEffects
            ? new Placement(root.AnchorPosition + root.EffectOffset, scale * root.EffectScale, root.EffectAlpha)
            : new Placement(root.AnchorPosition, scale, 1f);
    }

    /// <summary>Where a child stands given where its parent stands; lets a renderer walk the tree once.</summary>
    public static Placement PlaceChild(in Placement parent, View child, bool withEffects = true)
    {
        ArgumentNullException.ThrowIfNull(child);
        var offset = withEffects ? child.AnchorPosition + child.EffectOffset : child.AnchorPosition;
        var center = parent.Center + (offset * parent.Scale);
        var scale = parent.Scale * child.Scale;
        return withEffects
            ? new Placement(center, scale * child.EffectScale, parent.Alpha * child.EffectAlpha)
            : new Placement(center, scale, 1f);
    }

    /// <summary>
    /// Whether a shown view lies under a view drawn after it (later in the tree) that hides all
    /// of it under an opaque fill, within that fill's rounded corners. A label without a picture
    /// counts as its text, where the host measures it.
    /// </summary>
    public static bool IsCovered(View root, View view)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(view);
        if (!view.ActiveInHierarchy)
        {
            return false;
        }

        var placement = Place(view);
        var half = placement.HalfSize(view);
        var (low, high) = (placement.Center - half, placement.Center + half);
        if (view.GetComponent<Image>() is null && view.GetComponent<Label>() is { } label && view.Stage?.TextExtent is { } extent)
        {
            var text = extent(label);
            (low, high) = (placement.Center + (text.Low * placement.Scale), placement.Center + (text.High * placement.Scale));
        }

        var passed = false;
        return Covers(root, PlaceRoot(root), view, Vector2.Min(low, high), Vector2.Max(low, high), ref passed);
    }

    // Walks the tree in drawing order; only what comes after the view (and is not inside it) can cover it.
    private static bool Covers(View current, in Placement at, View view, Vector2 low, Vector2 high, ref bool passed)
    {
        if (!current.ActiveSelf)
        {
            return false;
        }

        if (ReferenceEquals(current, view))
        {
            passed = true;
            return false;
        }

        if (passed && current.GetComponent<Image>() is { Sprite: { } sprite } image && IsOpaqueFill(sprite, image.Color, at.Alpha))
        {
            // A rounded fill is whole in the two rectangles its corners leave: one narrower, one lower.
            var half = at.HalfSize(current);
            var corner = sprite.Shape == SpriteShape.Rect ? 0f : sprite.Roundness * MathF.Min(half.X, half.Y);
            if (Inside(low, high, at.Center, half - new Vector2(corner, 0f)) || Inside(low, high, at.Center, half - new Vector2(0f, corner)))
            {
                return true;
            }
        }

        foreach (var child in current.Children)
        {
            if (Covers(child, PlaceChild(at, child), view, low, high, ref passed))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Inside(Vector2 low, Vector2 high, Vector2 center, Vector2 half)
        => low.X >= center.X - half.X && low.Y >= center.Y - half.Y && high.X <= center.X + half.X && high.Y <= center.Y + half.Y;

    private static bool IsOpaqueFill(Sprite sprite, Color color, float alpha)
        => sprite.Shape is SpriteShape.Rect or SpriteShape.RoundedRect or SpriteShape.BorderedRect && color.A >= 1f && alpha >= 1f;

    /// <summary>
    /// The button a click at a canvas point reaches: the topmost shown view under the point that
    /// has a button or an image that blocks input. Later children lie on top of earlier ones.
    /// </summary>
    public static Button? HitTest(View root, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(root);
        return HitTestView(root, point, out var hit) ? hit : null;
    }

    private static bool HitTestView(View view, Vector2 point, out Button? hit)
    {
        hit = null;
        if (!view.ActiveSelf)
        {
            return false;
        }

        for (var i = view.Children.Count - 1; i >= 0; i--)
        {
            if (HitTestView(view.Children[i], point, out hit))
            {
                return true;
            }
        }

        var button = view.GetComponent<Button>();
        var blocks = button is not null || view.GetComponent<Image>() is { BlocksInput: true };
        if (!blocks || !Place(view, withEffects: false).Contains(view, point))
        {
            return false;
        }

        hit = button;
        return true;
    }
}
