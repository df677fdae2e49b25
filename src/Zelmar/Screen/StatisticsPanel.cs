using System.Numerics;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>
/// The statistics panel: a tab for each kind of game. The daily word's figures in a row and its
/// wins by try as bars; practice games (archive days among them) alike; the letter game's games
/// and points.
/// </summary>
internal static class StatisticsPanel
{
    private static readonly string[] DailyCaptions =
    [
        "Одиграно", "Погођено", "Непогођено", "Тренутни\nниз победа", "Најдужи\nниз победа",
    ];

    public static (View View, Popup Popup, StatisticsLayout Layout) Build(AnalyticsManager analytics)
    {
        var (panel, card, close) = Widgets.Modal("StatsPopup", new Vector2(920f, 1120f), "Статистика", cardY: -10f);
        var tabs = new Button[StatisticsLayout.TabNames.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i] = Widgets.TextButton(card, $"{StatisticsLayout.TabNames[i]}Tab", new Vector2(-290f + (290f * i), 390f), new Vector2(276f, 84f), StatisticsLayout.TabTitles[i], Tone.SoftButton, Tone.Text, 34f);
        }

        var daily = Section(card, "DailySection");
        var dailyFigures = FigureRow.Build(daily, "DailyFigures", string.Empty, new Vector2(0f, 241f), 880f, DailyCaptions);
        Widgets.Text(daily, "DistributionTitle", new Vector2(0f, 90f), new Vector2(840f, 56f), "Победа из покушаја", 40f, Tone.Text, bold: true);
        var dailyBars = TryBars.Build(daily, "DailyBars", string.Empty, new Vector2(0f, -175f), 840f, 74f, 58f);

        var practice = Section(card, "PracticeSection");
        var practiceFigures = FigureRow.Build(practice, "PracticeFigures", "Practice", new Vector2(0f, 241f), 840f, EndGameResults.PracticeCaptions);
        Widgets.Text(practice, "PracticeDistributionTitle", new Vector2(0f, 90f), new Vector2(840f, 56f), "Победа из покушаја", 40f, Tone.Text, bold: true);
        var practiceBars = TryBars.Build(practice, "PracticeBars", "Practice", new Vector2(0f, -175f), 840f, 74f, 58f);

        var letters = Section(card, "LetterSection");
        var letterFigures = new FigureRow[2];
        string[][] letterCaptions = [["Одиграно", "Свих шест\nречи"], ["Највише\nпоена", "Просечно\nпоена"]];
        for (var row = 0; row < letterFigures.Length; row++)
        {
            var y = 150f - (330f * row);
            for (var col = 0; col < 2; col++)
            {
                letters.Add(Widgets.Box($"LetterTile{(row * 2) + col}", new Vector2(-212f + (424f * col), y), new Vector2(400f, 300f), Sprites.Card, Tone.SoftButton));
            }

            letterFigures[row] = FigureRow.Build(letters, $"LetterFigures{row}", $"Letter{row}", new Vector2(0f, y), 848f, letterCaptions[row], 96f);
        }

        // The panel's text is the daily statistics as the game words them, kept for whoever reads
        // the panel as text; what is drawn are the figures and bars the layout makes from the record.
        var source = Widgets.Text(card, "Text", Vector2.Zero, Vector2.Zero, string.Empty, 1f, Tone.Text);
        source.Enabled = false;
        var layout = card.AddComponent(new StatisticsLayout(
            tabs, [daily, practice, letters], dailyFigures, dailyBars, practiceFigures, practiceBars, letterFigures));
        return (panel, InfoPanels.Attach(panel, card, close, source, analytics), layout);
    }

    private static View Section(View card, string name)
    {
        // A section only holds its parts: it has no face of its own, nor a size.
        var section = new View(name);
        card.Add(section);
        return section;
    }
}
