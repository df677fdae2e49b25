using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    private const double DateCheckSeconds = 5.0;
    private const double CountdownSeconds = 1.0;

    // The countdown while it ticks; null while a panel covers the daily button.
    private Routine? timerRoutine;

    /// <summary>Today's local date as day.month.year, without leading zeros.</summary>
    public string GetDateToday() => DateKey(time.GetLocalNow().DateTime);

    /// <summary>Whether the calendar day no longer matches the day of the daily state.</summary>
    public bool IsDateChanged() => GetDateToday() != PuzzleDate;

    /// <summary>Chooses the word of <see cref="PuzzleDate"/>: an override, else the table, else the fallback.</summary>
    public void SetAnswerForDate()
    {
        logger.LogInformation("Bira se rec za dan: {PuzzleDate}", PuzzleDate);
        if (Settings.DailyOverrides.ContainsKey(PuzzleDate))
        {
            logger.LogInformation("Answer for today is overriden");
        }

        answer = WordOfDay(PuzzleDate);
    }

    /// <summary>The daily word of a day, in capitals: its override, else its word in the table, else the fallback.</summary>
    public string WordOfDay(string dateKey)
        => (Settings.DailyOverrides.TryGetValue(dateKey, out var overridden) ? overridden
            : DailyWordTable.ByDateKey.GetValueOrDefault(dateKey, DailyWordTable.Fallback)).ToUpperInvariant();

    /// <summary>Whether a day has a daily word of its own, from the settings or the table, rather than the fallback.</summary>
    public bool HasWordOfItsOwn(string dateKey) => Settings.DailyOverrides.ContainsKey(dateKey) || DailyWordTable.ByDateKey.ContainsKey(dateKey);

    /// <summary>
    /// Reacts to a new calendar day. A game in play, or the end panel of one, is left to finish:
    /// the new day's game starts when that panel closes.
    /// </summary>
    public void CheckIfDateChangedAndReact()
    {
        if (!IsDateChanged())
        {
            return;
        }

        dateChanged = true;
        if (!Settings.StartWithDaily)
        {
            UpdatePrefs();
        }
        else if (state == GameState.FinishDaily)
        {
            ChangeState(GameState.Playing);
        }

        RescheduleAllNotifications();
    }

    internal static string DateKey(DateTime date)
        => string.Create(CultureInfo.InvariantCulture, $"{date.Day}.{date.Month}.{date.Year}");

    /// <summary>Looks for a new day at once and then every 5 s, for the life of the screen.</summary>
    private IEnumerator CheckIfDateChanged()
    {
        while (true)
        {
            CheckIfDateChangedAndReact();
            yield return new WaitForSeconds(DateCheckSeconds);
        }
    }

    /// <summary>
    /// Keeps the daily button's label up to date: the countdown to the next daily word once
    /// today's is done. Under a panel that covers the button it rests, and it is brought up to
    /// date the moment a view is shown or hidden that uncovers it (see <see cref="WatchTimerSight"/>).
    /// </summary>
    private IEnumerator UpdateTimer()
    {
        var label = playDailyGameButton.View.GetComponentInChildren<Label>()!;
        var look = playDailyGameButton.View.GetComponent<Presentation.ButtonLook>();
        while (true)
        {
            var now = time.GetLocalNow();
            var remaining = now.Date.AddDays(1) - now.DateTime;
            if (DailyWordSolved)
            {
                label.Text = "Следећа дневна игра за " + string.Create(
                    CultureInfo.InvariantCulture,
                    $"{remaining.Hours:00}:{remaining.Minutes:00}:{remaining.Seconds:00}");
                playDailyGameButton.Interactable = false;
                look?.Show(playable: false);
            }
            else
            {
                label.Text = "Дневна игра";
                playDailyGameButton.Interactable = true;
                look?.Show(playable: true);
            }

            // The archive opens once there is an earlier day to play.
            archiveButton.Interactable = LastArchiveDay >= FirstArchiveDay;
            yield return new WaitForSeconds(CountdownSeconds);
            if (TimerCovered())
            {
                timerRoutine = null;
                yield break;
            }
        }
    }

    /// <summary>Starts the countdown, and starts it again whenever the button is uncovered.</summary>
    private void WatchTimerSight()
    {
        timerRoutine = Routines.Start(UpdateTimer(), nameof(UpdateTimer));
        View.Stage!.ShownOrHidden += () =>
        {
            if (timerRoutine is null && !TimerCovered())
            {
                timerRoutine = Routines.Start(UpdateTimer(), nameof(UpdateTimer));
            }
        };
    }

    // The caption is what ticks: a panel may leave the button's edge in sight and hide its text.
    private bool TimerCovered() => ViewGeometry.IsCovered(View.Stage!.Root, playDailyGameButton.View.GetComponentInChildren<Label>()!.View);
}
