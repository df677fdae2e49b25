using System.Globalization;
using System.Numerics;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Records;

namespace Zelmar.Screen;

/// <summary>The statistics panel: the figures in a row, and the wins by try as bars.</summary>
internal static class StatisticsPanel
{
    private static readonly string[] Captions =
    [
        "Одиграно", "Погођено", "Непогођено", "Тренутни\nниз победа", "Најдужи\nниз победа",
    ];

    public static (View View, Popup Popup) Build()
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

        // The panel's text is the statistics as the game words them; the layout shows it as figures and bars.
        var source = Widgets.Text(card, "Text", Vector2.Zero, Vector2.Zero, string.Empty, 1f, Color.Clear);
        source.Enabled = false;
        card.AddComponent(new StatisticsLayout(source, figures, bars, counts));
        return (panel, InfoPanels.Attach(panel, card, close, source));
    }
}

/// <summary>Reads the statistics text and lays it out as the panel's figures and bars.</summary>
internal sealed class StatisticsLayout(Label source, Label[] figures, View[] bars, Label[] counts) : Component
{
    public const float MinBarWidth = 76f;
    private const float MaxBarWidth = 700f;
    private const float BarLeft = -340f;

    private string shown = string.Empty;

    protected internal override void OnUpdate(double elapsedSeconds)
    {
        if (source.Text == shown)
        {
            return;
        }

        shown = source.Text;
        var figureValues = new List<int>();
        var triesValues = new List<int>();
        foreach (var line in shown.Split('\n'))
        {
            if (line.StartsWith("- ", StringComparison.Ordinal) && TryNumberAfter(line, ':', out var figure))
            {
                figureValues.Add(figure);
            }
            else if (line.Length > 2 && char.IsAsciiDigit(line[0]) && TryNumberAfter(line, '.', out var tries))
            {
                triesValues.Add(tries);
            }
        }

        for (var i = 0; i < figures.Length; i++)
        {
            figures[i].Text = Number(figureValues, i);
        }

        var most = Math.Max(1, triesValues.Count == 0 ? 1 : triesValues.Max());
        for (var i = 0; i < bars.Length; i++)
        {
            var value = i < triesValues.Count ? triesValues[i] : 0;
            var width = MinBarWidth + ((MaxBarWidth - MinBarWidth) * value / most);
            bars[i].Size = bars[i].Size with { X = width };
            bars[i].AnchorPosition = new Vector2(BarLeft + (width / 2f), bars[i].AnchorPosition.Y);
            // A count is read on its bar: white on the dark bar of a try that won, dark on an empty bar.
            bars[i].GetComponent<Image>()!.Color = value > 0 ? Palette.WonBar : Palette.StarOff;
            counts[i].Color = value > 0 ? Color.White : Palette.Ink;
            counts[i].View.Size = bars[i].Size with { X = width - 28f };
            counts[i].Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static string Number(List<int> values, int i) => i < values.Count ? values[i].ToString(CultureInfo.InvariantCulture) : "0";

    private static bool TryNumberAfter(string line, char separator, out int value)
    {
        var at = line.LastIndexOf(separator);
        value = 0;
        return at >= 0 && int.TryParse(line.AsSpan(at + 1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
