using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Records;
using Zelmar.Screen;
using Zelmar.Services;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    public required View statsPopup;
    public required StatisticsLayout statsLayout;
    public required EndGameResults endGameResults;

    /// <summary>Shows the statistics, open at the tab of the kind of game in play or just ended, else the daily word's.</summary>
    public void OpenStatsPopup()
    {
        var popup = statsPopup.GetComponent<Popup>()!;
        popup.SetText(StatisticsText());
        statsLayout.Show(userStats, gameRecords);
        statsLayout.Open(state switch
        {
            GameState.PlayingPractice or GameState.WonPractice or GameState.LostPractice => 1,
            GameState.PlayingCreateWordsWithLetters or GameState.WonCreateWordsWithLetters or GameState.LostCreateWordsWithLetters => 2,
            _ => 0,
        });
        analyticsManager.SendOpenPopup("StatsPopup");
        popup.ShowPopup();
    }

    /// <summary>Shares a daily game as a grid of coloured marks, one line per try: won as its tries over 6, lost as X/6.</summary>
    public void Share()
    {
        logger.LogInformation("Share");
        var grid = new StringBuilder();
        for (var row = 0; row < currentRow; row++)
        {
            for (var col = 0; col < WORD_LENGTH; col++)
            {
                grid.Append(getCellStylesForSharing(row, col));
            }

            grid.Append('\n');
        }

        // Kept as players know it: two spaces before the date of the shared text. A game played in hard
        // mode carries an asterisk after its score.
        var score = state == GameState.Lost ? "X" : Decimal(currentRow);
        var text = "'Зелмар - Погоди реч' за  " + gameDay + ": " + score + "/" + Decimal(NUMBER_OF_ROWS)
            + (hardModeGame ? "*" : string.Empty) + "\n" + grid;
        // Kept as players know it: the share event carries the fixed text "test", never what was shared.
        analyticsManager.SendCustomEvent("zelmarShareButtonClicked", new EventParameters().Add("zelmarSharingText", "test"));
        shareSheet.Share(InShownScript(text), build.WebPageUrl, InShownScript("Зелмар"));
    }

    internal string StatisticsText()
    {
        var s = userStats;
        var d = s.distribution ?? new int[UserStats.DistributionLength];
        // Kept as players know it: a space on both sides of the colon after "Одиграно" alone.
        return "Дневна реч\n- Одиграно : " + Decimal(s.won + s.lost)
            + "\n- Погођено: " + Decimal(s.won)
            + "\n- Непогођено: " + Decimal(s.lost)
            + "\n- Тренутни низ победа: " + Decimal(s.currentStreak)
            + "\n- Најдужи низ победа: " + Decimal(s.maxStreak)
            + "\n\nПобеда из покушаја"
            + string.Concat(Enumerable.Range(0, UserStats.DistributionLength).Select(i => "\n" + Decimal(i + 1) + ". " + Entry(d, i)));
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Entry(int[] distribution, int i) => Decimal(i < distribution.Length ? distribution[i] : 0);

    // In high contrast the marks take the board's orange and blue, so a shared grid reads as the board did.
    private string getCellStylesForSharing(int row, int col) => (Board.StatusAt(row, col), Options.HighContrast) switch
    {
        (Status.Green, false) => "🟢",
        (Status.Green, true) => "🟠",
        (Status.Yellow, false) => "🟡",
        (Status.Yellow, true) => "🔵",
        (Status.Gray, _) => "⚫",
        _ => string.Empty,
    };
}
