using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    private const double CounterTickSeconds = 1.0;

    // From this many seconds left the counter is red and ticks.
    private const int RunningOutSeconds = 10;

    public void ShowCounter() => counterText.View.SetActive(true);

    public void HideCounter() => counterText.View.SetActive(false);

    public void StartCounter(int startCounter)
    {
        counter = startCounter;
        updateCounter = Routines.Start(UpdateCounter(), nameof(UpdateCounter));
    }

    /// <summary>Counts the seconds down; reaching 0 ends the letter game.</summary>
    public IEnumerator UpdateCounter()
    {
        while (counter > 0)
        {
            counter--;
            counterText.Text = counter.ToString(CultureInfo.InvariantCulture);
            var runningOut = counter <= RunningOutSeconds;
            if (counterText.View.GetComponent<Image>() is { } disc)
            {
                disc.Tone = runningOut ? Tone.RunningOut : Tone.LetterGame;
            }

            if (runningOut)
            {
                tickFeedbacks?.Play();
            }

            // Closed now, the game comes back with these seconds: the counter does not run while it is closed.
            SaveSecondsInBackground();
            yield return new WaitForSeconds(CounterTickSeconds);
        }

        CounterRunOutOfTime();
        yield return WaitForFrame.Instance;
    }

    public void CounterRunOutOfTime()
    {
        logger.LogInformation("Istekao timer");
        RecordEndOfGame(GameState.LostCreateWordsWithLetters, currentRow);
        ChangeState(GameState.LostCreateWordsWithLetters);
    }

    public void ShowPointsRow(int row, string text) => PointsOf(pointsRow[row]).Show(text);

    public void ShowPointsCounter(string text) => counterPointsText.Show(text);

    public void HideAllPoints()
    {
        foreach (var points in pointsRow)
        {
            PointsOf(points).Hide();
        }

        counterPointsText.Hide();
    }

    /// <summary>Keys of letters outside the drawn set keep their face but lose their letter and cannot be pressed.</summary>
    public void HideKeysThatAreNotInLetters()
    {
        foreach (var letter in Words.letters)
        {
            if (Array.IndexOf(createWordsWithLetters, letter) < 0)
            {
                keyboardButtons[letter].Hide();
            }
        }
    }

    public void ShowAllKeyboardButtons()
    {
        foreach (var letter in Words.letters)
        {
            keyboardButtons[letter].Show();
        }
    }

    /// <summary>
    /// Lists on the end panel, all at once, the words the set allowed that the board does not
    /// hold, with the letter game's figures.
    /// </summary>
    public void ShowWordsThatWasntCreated()
    {
        var missed = Words.WordsThatCouldBeCreatedWithLetters(createWordsWithLetters);
        for (var row = 0; row < NUMBER_OF_ROWS; row++)
        {
            missed.Remove(getWordOnRow(row));
        }

        endGameResults.ShowLetterGame(userStats, gameRecords, missed);
    }

    private static Presentation.PointsText PointsOf(View view) => view.GetComponent<Presentation.PointsText>()!;

    private void StopCounter()
    {
        Routines.Stop(updateCounter);
        updateCounter = null;
    }
}
