using System.Globalization;
using System.Numerics;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Records;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>The statistics panel: the figures in a row, and the wins by try as bars.</summary>
internal static class StatisticsPanel
{
    private static readonly string[] Captions =
    [
        "Одиграно", "Погођено", "Непогођено", "Тренутни\nниз победа", "Најдужи\nниз победа",
    ];

    public static (View View, Popup Popup, StatisticsLayout Layout) Build(AnalyticsManager analytics)
    {
        var (panel, card, close) = Widgets.Modal("StatsPopup", new Vector2(920f, 1120f), "Статистика", cardY: -10f);
        Widgets.Text(card, "Subtitle", new Vector2(0f, 390f), new Vector2(840f, 50f), "Дневна реч", 36f, Palette.SubtleText, bold: true);
        var figures = new Label[Captions.Length];
        for (var i = 0; i < Captions.Length; i++)
        {
            // The captions are the panel's smallest text, and still wanted readable at the default window size.
            var x = -352f + (176f * i);
            figures[i] = Widgets.Text(card, $"Figure{i}", new Vector2(x, 290f), new Vector2(160f, 100f), "0", 78f, Palette.Ink, bold: true);
            Widgets.Text(card, $"Caption{i}", new Vector2(x, 192f), new Vector2(176f, 84f), Captions[i], 32f, Palette.SubtleText);
        }

        Widgets.Text(card, "DistributionTitle", new Vector2(0f, 90f), new Vector2(840f, 56f), "Победа из покушаја", 40f, Palette.Ink, bold: true);
        var bars = new View[UserStats.DistributionLength];
        var counts = new Label[bars.Length];
        for (var i = 0; i < bars.Length; i++)
        {
            var y = 10f - (74f * i);
            Widgets.Text(card, $"Try{i + 1}", new Vector2(-380f, y), new Vector2(50f, 60f), (i + 1).ToString(CultureInfo.InvariantCulture), 38f, Palette.Ink, bold: true);
            bars[i] = Widgets.Box($"Bar{i + 1}", new Vector2(0f, y), new Vector2(StatisticsLayout.MinBarWidth, 58f), Sprites.Bar, Palette.StarOff);
            counts[i] = Widgets.Text(bars[i], "Count", Vector2.Zero, new Vector2(StatisticsLayout.MinBarWidth, 58f), "0", 34f, Color.White, bold: true, align: TextAlign.Right);
            card.Add(bars[i]);
        }

        // The panel's text is the statistics as the game words them, kept for whoever reads the
        // panel as text; what is drawn are the figures and bars the layout makes from the record.
        var source = Widgets.Text(card, "Text", Vector2.Zero, Vector2.Zero, string.Empty, 1f, Color.Clear);
        source.Enabled = false;
        var layout = card.AddComponent(new StatisticsLayout(figures, bars, counts));
        return (panel, InfoPanels.Attach(panel, card, close, source, analytics), layout);
    }
}

/// <summary>Lays the player's statistics out as the panel's figures and bars.</summary>
public sealed class StatisticsLayout : Component
{
    public const float MinBarWidth = 76f;
    private const float MaxBarWidth = 700f;
    private const float BarLeft = -340f;

    private readonly Label[] figures;
    private readonly View[] bars;
    private readonly Label[] counts;

    internal StatisticsLayout(Label[] figures, View[] bars, Label[] counts)
    {
        this.figures = figures;
        this.bars = bars;
        this.counts = counts;
    }

    /// <summary>Shows the daily-game figures and the wins by try of the record.</summary>
    public void Show(UserStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        int[] figureValues = [stats.won + stats.lost, stats.won, stats.lost, stats.currentStreak, stats.maxStreak];
        for (var i = 0; i < figures.Length; i++)
        {
            figures[i].Text = Decimal(figureValues[i]);
        }

        var distribution = stats.distribution ?? [];
        var tries = new int[bars.Length];
        for (var i = 0; i < tries.Length && i < distribution.Length; i++)
        {
            tries[i] = distribution[i];
        }

        var most = Math.Max(1, tries.Max());
        for (var i = 0; i < bars.Length; i++)
        {
            var value = tries[i];
            var width = MinBarWidth + ((MaxBarWidth - MinBarWidth) * value / most);
            bars[i].Size = bars[i].Size with { X = width };
            bars[i].AnchorPosition = new Vector2(BarLeft + (width / 2f), bars[i].AnchorPosition.Y);
            // A count is read on its bar: white on the dark bar of a try that won, dark on an empty bar.
            bars[i].GetComponent<Image>()!.Color = value > 0 ? Palette.WonBar : Palette.StarOff;
            counts[i].Color = value > 0 ? Color.White : Palette.Ink;
            counts[i].View.Size = bars[i].Size with { X = width - 28f };
            counts[i].Text = Decimal(value);
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
