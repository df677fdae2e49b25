using System.Numerics;
using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.Screen;

/// <summary>Wins by try as six bars, each as long as its share of the most won on one try.</summary>
public sealed class TryBars : Component
{
    public const float MinBarWidth = 76f;

    private readonly View[] bars;
    private readonly Label[] counts;
    private readonly float left;
    private readonly float maxWidth;

    private TryBars(View[] bars, Label[] counts, float left, float maxWidth)
    {
        this.bars = bars;
        this.counts = counts;
        this.left = left;
        this.maxWidth = maxWidth;
    }

    /// <summary>The height the six bars take.</summary>
    public static float Height(float pitch) => pitch * UserStats.DistributionLength;

    /// <summary>
    /// Six bars from the top of the view down, <paramref name="pitch"/> apart, named
    /// <paramref name="prefix"/>Try1 (the try's number), <paramref name="prefix"/>Bar1 (the bar) and on.
    /// </summary>
    internal static TryBars Build(View parent, string name, string prefix, Vector2 position, float width, float pitch, float barHeight)
    {
        var view = new View(name) { AnchorPosition = position, Size = new Vector2(width, Height(pitch)) };
        var bars = new View[UserStats.DistributionLength];
        var counts = new Label[bars.Length];
        var numberX = (-width / 2f) + 30f;
        var left = numberX + 40f;
        for (var i = 0; i < bars.Length; i++)
        {
            var y = (Height(pitch) / 2f) - (pitch * (i + 0.5f));
            Widgets.Text(view, $"{prefix}Try{i + 1}", new Vector2(numberX, y), new Vector2(50f, barHeight), FigureRow.Whole(i + 1), 38f, Tone.Text, bold: true);
            bars[i] = Widgets.Box($"{prefix}Bar{i + 1}", new Vector2(left + (MinBarWidth / 2f), y), new Vector2(MinBarWidth, barHeight), Sprites.Bar, Tone.StarOff);
            counts[i] = Widgets.Text(bars[i], "Count", Vector2.Zero, new Vector2(MinBarWidth, barHeight), "0", 34f, Tone.OnColour, bold: true, align: TextAlign.Right);
            view.Add(bars[i]);
        }

        parent.Add(view);
        return view.AddComponent(new TryBars(bars, counts, left, (width / 2f) - left));
    }

    /// <summary>
    /// Shows the wins by try. With a <paramref name="marked"/> try (this game's), that bar alone
    /// is dark and the others that won are gray, so the game just played stands out.
    /// </summary>
    public void Show(IReadOnlyList<int>? distribution, int marked = -1)
    {
        var tries = new int[bars.Length];
        for (var i = 0; i < tries.Length && distribution is not null && i < distribution.Count; i++)
        {
            tries[i] = distribution[i];
        }

        var most = Math.Max(1, tries.Max());
        for (var i = 0; i < bars.Length; i++)
        {
            var value = tries[i];
            var width = MinBarWidth + ((maxWidth - MinBarWidth) * value / most);
            bars[i].Size = bars[i].Size with { X = width };
            bars[i].AnchorPosition = new Vector2(left + (width / 2f), bars[i].AnchorPosition.Y);

            // A count is read on its bar: white on the dark bar of a try that won, dark on an empty bar.
            bars[i].GetComponent<Image>()!.Tone = value == 0 ? Tone.StarOff : marked < 0 || i == marked ? Tone.WonBar : Tone.Absent;
            counts[i].Tone = value > 0 ? Tone.OnColour : Tone.Text;
            counts[i].View.Size = bars[i].Size with { X = width - 28f };
            counts[i].Text = FigureRow.Whole(value);
        }
    }
}
