/*
 * Places the children around x = 0 on start and again on every update, so a changed size, scale or
 * active state shows without a call to Arrange.
 */
using System.Numerics;

namespace Zelmar.Platform;

/// <summary>Lines up the active children of its view from left to right, centred, in creation order.</summary>
public sealed class HorizontalLayout : Component
{
    public float Spacing { get; set; }

    public void Arrange()
    {
        var children = View.Children;
        var width = 0f;
        var count = 0;
        foreach (var child in children)
        {
            if (child.ActiveSelf)
            {
                width += child.Size.X * child.Scale;
                count++;
            }
        }

        // Gaps lie only between children; with none active, Max stops the count reaching -1.
        width += Spacing * Math.Max(0, count - 1);
        // Two children 100 wide at scale 1 with Spacing 10 give width 210: x starts at -105, the
        // centres land at -55 and 55.
        var x = -width / 2f;
        foreach (var child in children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            var w = child.Size.X * child.Scale;
            child.AnchorPosition = new Vector2(x + (w / 2f), child.AnchorPosition.Y);
            x += w + Spacing;
        }
    }

    protected internal override void OnStart() => Arrange();

    protected internal override void OnUpdate(double elapsedSeconds) => Arrange();
}
