using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Records;
using Zelmar.Screen;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>The first day of the archive: the first day of the built-in calendar.</summary>
    public static readonly DateOnly FirstArchiveDay = DailyWordTable.Days[0].Date;

    public required View archivePopup;
    public required ArchiveCalendar archiveCalendar;
    public required Button archiveButton;

    // The earlier day whose word the practice game in play is, or null for a random word.
    private DateOnly? archiveDay;

    // The day picked in the archive for the practice game being set up.
    private DateOnly? archiveDayToStart;

    /// <summary>The last day of the archive: yesterday by the device's calendar.</summary>
    public DateOnly LastArchiveDay => DateOnly.FromDateTime(time.GetLocalNow().DateTime).AddDays(-1);

    /// <summary>The earlier day of the practice game in play, if it is one from the archive.</summary>
    public DateOnly? ArchiveDayInPlay => archiveDay;

    /// <summary>
    /// What the archive offers of a day: nothing before its first day or from today on, nor a
    /// day without a word of its own (the fallback word is no puzzle); else the day, solved or not.
    /// </summary>
    public ArchiveDay ArchiveDayOf(DateOnly day)
        => day < FirstArchiveDay || day > LastArchiveDay || !HasWordOfItsOwn(GameRecords.DateKey(day)) ? ArchiveDay.Closed
            : gameRecords.IsSolved(day) ? ArchiveDay.Solved
            : ArchiveDay.Open;

    /// <summary>The archive button of the game choice: the month of the latest day that can be played.</summary>
    public void OpenArchivePopup()
    {
        archiveCalendar.Open();
        archivePopup.GetComponent<Popup>()!.ShowPopup();
        analyticsManager.SendOpenPopup("ArchivePopup");
    }

    /// <summary>
    /// The action of the archive's play button, once it has spent a practice game as the practice
    /// button does: the chosen day's word as a practice game.
    /// </summary>
    public void StartArchiveGame()
    {
        if (archiveCalendar.Selected is not { } day || ArchiveDayOf(day) == ArchiveDay.Closed)
        {
            logger.LogWarning("No day of the archive is chosen; the practice game spent is kept for later.");
            return;
        }

        PracticeGames.Commit();
        SavePrefs();
        if (archivePopup.ActiveSelf)
        {
            archivePopup.GetComponent<Popup>()!.ClosePopup();
        }

        archiveDayToStart = day;
        ChangeState(GameState.PlayingPractice);
        archiveDayToStart = null;
    }

    /// <summary>The title over the board of a game from the archive.</summary>
    private static string ArchiveTitle(DateOnly day) => "Архива: " + GameRecords.DateKey(day);

    /// <summary>A daily word found: its day is marked solved in the archive.</summary>
    private void MarkSolved(string dateKey)
    {
        if (GameRecords.TryParseDateKey(dateKey, out var day))
        {
            gameRecords.AddSolvedDay(day);
        }
    }

    /// <summary>Sets up a practice game of the day picked in the archive; false when none was picked.</summary>
    private bool SetUpArchiveGame()
    {
        archiveDay = archiveDayToStart;
        if (archiveDay is not { } day)
        {
            return false;
        }

        logger.LogInformation("It's a game of {Day} from the archive.", GameRecords.DateKey(day));
        statusTitle.Text = ArchiveTitle(day);
        answer = WordOfDay(GameRecords.DateKey(day));
        return true;
    }
}
