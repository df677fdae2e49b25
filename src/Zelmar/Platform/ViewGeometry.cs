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
        if (view.Parent is null)
        {
            var rootScale = new Vector2(view.Scale);
            return new Placement(view.AnchorPosition, withEffects ? rootScale * view.EffectScale : rootScale, view.EffectAlpha);
        }

        var parent = Place(view.Parent, withEffects);
        var offset = withEffects ? view.AnchorPosition + view.EffectOffset : view.AnchorPosition;
        var center = parent.Center + (offset * parent.Scale);
        var scale = parent.Scale * view.Scale;
        if (withEffects)
        {
            scale *= view.EffectScale;
        }

        return new Placement(center, scale, parent.Alpha * (withEffects ? view.EffectAlpha : 1f));
    }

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
