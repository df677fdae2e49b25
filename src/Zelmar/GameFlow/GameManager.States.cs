using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Records;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>
    /// Enters a state and runs its entry actions; the one way the state changes, but for a saved
    /// game put back at start-up, which takes its state without being set up again. The end
    /// states only show the end: the game was counted when its last row was accepted.
    /// </summary>
    public void ChangeState(GameState newState)
    {
        state = newState;
        if (IsEnd(newState))
        {
            ForgetDecidedGame();
        }

        switch (newState)
        {
            case GameState.Playing:
                practiceBackgroundImage.View.SetActive(false);
                endGamePopup.SetActive(false);
                mainPanel2.SetActive(false);
                StartNewGame();
                break;
            case GameState.Won:
                PlayEndEffect(wonVibrationFeedbacks);
                EndGame.ShowPopup(EndGamePopupState.Won, string.Empty);
                endGameResults.ShowDaily(won: true, currentRow + 1, userStats);

                // Won past midnight: the new day's puzzle is free to play once the panel closes.
                if (IsDateChanged())
                {
                    UpdatePrefs();
                    SavePrefs();
                }
                else
                {
                    ReportStatistics();
                }

                analyticsManager.SendEndGameEvent(true, answer, gameDay, currentRow + 1, true);

                // The statistics of a win are reported on both sides of its end, as its tally was once saved after it.
                ReportStatistics();
                break;
            case GameState.Lost:
                PlayEndEffect(lostVibrationFeedbacks);
                EndGame.ShowPopup(EndGamePopupState.Lost, answer);
                endGameResults.ShowDaily(won: false, currentRow + 1, userStats);
                ReportStatistics();
                analyticsManager.SendEndGameEvent(true, answer, gameDay, currentRow + 1, false);
                break;
            case GameState.FinishDaily:
                practiceBackgroundImage.View.SetActive(false);
                mainPanel2.SetActive(true);
                break;
            case GameState.PlayingPractice:
                EnterPracticeOrLetterGame(Constants.background_practice);
                break;
            case GameState.WonPractice:
                PlayEndEffect(wonVibrationFeedbacks);
                EndGame.ShowPopup(EndGamePopupState.WonPractice, string.Empty);
                endGameResults.ShowPractice(won: true, currentRow + 1, userStats, gameRecords);
                ReportStatistics();
                analyticsManager.SendEndGameEvent(false, answer, string.Empty, currentRow + 1, true);
                break;
            case GameState.LostPractice:
                PlayEndEffect(lostVibrationFeedbacks);
                EndGame.ShowPopup(EndGamePopupState.LostPractice, answer);
                endGameResults.ShowPractice(won: false, currentRow + 1, userStats, gameRecords);
                ReportStatistics();
                analyticsManager.SendEndGameEvent(false, answer, string.Empty, currentRow + 1, false);
                break;
            case GameState.PlayingCreateWordsWithLetters:
                EnterPracticeOrLetterGame(Constants.background_guesswords);
                break;
            case GameState.WonCreateWordsWithLetters:
                StopCounter();
                currentPoints += POINTS_FOR_FINISHING_ON_TIME;
                ShowPointsCounter("+" + POINTS_FOR_FINISHING_ON_TIME.ToString(CultureInfo.InvariantCulture));
                PlayEndEffect(wonVibrationFeedbacks);
                EndGame.ShowPopup(EndGamePopupState.WonCreateWordsWithLetters, currentPoints.ToString(CultureInfo.InvariantCulture));
                ShowWordsThatWasntCreated();
                ReportStatistics();
                analyticsManager.SendEndGameEvent(false, LetterGameWord, string.Empty, currentRow + 1, true);
                break;
            case GameState.LostCreateWordsWithLetters:
                StopCounter();

                // Only the time running out loses a letter game: its own effect says so, in place of the loss's.
                PlayEndEffect(timeUpFeedbacks);
                EndGame.ShowPopup(EndGamePopupState.LostCreateWordsWithLetters, currentPoints.ToString(CultureInfo.InvariantCulture));
                ShowWordsThatWasntCreated();
                ReportStatistics();
                analyticsManager.SendEndGameEvent(false, LetterGameWord, string.Empty, currentRow + 1, false);
                break;
        }
    }

    /// <summary>
    /// Counts a game that has just been decided and stores it with the statistics, in one save;
    /// its panel follows once the last row has been revealed (<see cref="ChangeState"/>), and
    /// with it the report of the statistics.
    /// </summary>
    private void RecordEndOfGame(GameState end, int row)
    {
        endOfGame = end;
        decidedGame = Snapshot(ended: true);
        gameInPlay = false;
        switch (end)
        {
            case GameState.Won:
                DailyWordSolved = true;
                UpdatePrefs();
                userStats.won = Counts.Next(userStats.won);
                userStats.currentStreak = Counts.Next(userStats.currentStreak);
                if (userStats.maxStreak < userStats.currentStreak)
                {
                    userStats.maxStreak = userStats.currentStreak;
                }

                UserNumberOfSolvedDailyGames = Counts.Next(UserNumberOfSolvedDailyGames);
                userStats.distribution![row] = Counts.Next(userStats.distribution[row]);
                MarkSolved(gameDay);
                break;
            case GameState.Lost:
                // Kept as players know it: unlike a win, a loss does not roll the day over (no UpdatePrefs), so a
                // loss after midnight leaves the new day's game to the date check.
                DailyWordSolved = true;
                userStats.lost = Counts.Next(userStats.lost);
                userStats.currentStreak = 0;
                break;
            case GameState.WonPractice:
                userStats.wonPractice = Counts.Next(userStats.wonPractice);
                gameRecords.practiceDistribution[row] = Counts.Next(gameRecords.practiceDistribution[row]);
                if (archiveDay is { } day)
                {
                    gameRecords.AddSolvedDay(day);
                }

                break;
            case GameState.LostPractice:
                userStats.lostPractice = Counts.Next(userStats.lostPractice);
                break;
            case GameState.WonCreateWordsWithLetters:
                // Six words are in: the game is won, and time running out during the last flip cannot turn it.
                StopCounter();
                userStats.wonCreateWordsWithLetters = Counts.Next(userStats.wonCreateWordsWithLetters);
                gameRecords.AddLetterGame(currentPoints + POINTS_FOR_FINISHING_ON_TIME);
                break;
            case GameState.LostCreateWordsWithLetters:
                userStats.lostCreateWordsWithLetters = Counts.Next(userStats.lostCreateWordsWithLetters);
                gameRecords.AddLetterGame(currentPoints);
                break;
        }

        SavePrefs(reportStatistics: false);
    }

    /// <summary>Sets up a new game of the kind the state names.</summary>
    public void StartNewGame()
    {
        logger.LogInformation("StartNewGame");
        ClearForNextGame();
        gameInPlay = AcceptsInput(state);
        hardModeGame = Options.HardMode && state is GameState.Playing or GameState.PlayingPractice;
        switch (state)
        {
            case GameState.Playing:
                logger.LogInformation("It's daily game.");
                dateChanged = false;
                statusTitle.Text = "Погоди реч за дан " + GetDateToday();
                HideCounter();
                if (!dailyCountedAlready)
                {
                    userStats.played = Counts.Next(userStats.played);
                }

                dailyCountedAlready = false;
                UpdatePrefs();
                SetAnswerForDate();
                gameDay = PuzzleDate;
                SavePrefs();
                ArmFirstLetterHint();
                analyticsManager.SendStartGameEvent(true, answer, PuzzleDate);
                break;
            case GameState.PlayingCreateWordsWithLetters:
                createWordsWithLetters = Words.GetLettersForCreateWordFromLetterGame(Settings.MinimumWordsToBeAbleToMake);
                currentPoints = 0;
                alreadyCreatedWords = [];
                gameDay = GetDateToday();
                ShowCounter();
                StartCounter(DEFAULT_COUNTER);
                logger.LogInformation("It's guessing words game.");
                statusTitle.Text = "Састави речи од слова.";
                HideKeysThatAreNotInLetters();
                userStats.playedCreateWordsWithLetters = Counts.Next(userStats.playedCreateWordsWithLetters);
                SavePrefs();
                analyticsManager.SendStartGameEvent(false, "CREATE", string.Empty);
                break;
            case GameState.PlayingPractice:
                logger.LogInformation("It's practice game.");
                HideCounter();
                gameDay = GetDateToday();
                if (!SetUpArchiveGame())
                {
                    statusTitle.Text = "Вежбање.";
                    PickNewRandomAnswer();
                }

                userStats.playedPractice = Counts.Next(userStats.playedPractice);
                SavePrefs();
                ArmFirstLetterHint();
                analyticsManager.SendStartGameEvent(false, answer, string.Empty);
                break;
        }
    }

    /// <summary>Leaves nothing of the last game on the board, the keyboard or the clock.</summary>
    private void ClearForNextGame()
    {
        ForgetRevealOfLastGame();

        // A letter game cut short (by a new day) must not run out later inside the next game,
        // nor leave its points on the next board.
        StopCounter();
        HideAllPoints();

        // The confetti of the last win does not rain on the next board.
        confetti?.Stop();
        ClearBoard();
        ShowAllKeyboardButtons();
        archiveDay = null;
        currentRow = 0;
        currentCol = 0;
        RemoveHintsFromKeyboard();
    }

    /// <summary>The daily button.</summary>
    public void StartDailyGame()
    {
        if (DailyWordSolved)
        {
            logger.LogWarning("Dnevna igra je vec odigrana");
            return;
        }

        ChangeState(GameState.Playing);
    }

    /// <summary>The action of the practice button, once it has spent a free or an earned game.</summary>
    public void StartPracticeGame()
    {
        PracticeGames.Commit();
        SavePrefs();
        ChangeState(GameState.PlayingPractice);
    }

    /// <summary>The action of the letter-game button, once it has spent a free or an earned game.</summary>
    public void StartSpecialGame()
    {
        LetterGames.Commit();
        SavePrefs();
        ChangeState(GameState.PlayingCreateWordsWithLetters);
    }

    /// <summary>The player closed the end-of-game panel: maybe ask for a rating, then move on.</summary>
    public void EndGamePopupClosed()
    {
        var everyNth = Settings.ShowRateThisAppOnEachNthStreak;

        // A setting of 0 or below asks for no rating rather than dividing by it.
        if (state == GameState.Won && Settings.ShowRateThisAppDialog && everyNth > 0
            && userStats.currentStreak % everyNth == 0)
        {
            ShowRateThisAppDialog();
        }

        if (IsEnd(state))
        {
            var earlierDay = endOfEarlierDay && Settings.StartWithDaily && !DailyWordSolved;
            endOfEarlierDay = false;
            if (GetDateToday() != PuzzleDate || earlierDay)
            {
                ChangeState(GameState.Playing);
                RescheduleAllNotifications();
            }
            else
            {
                ChangeState(GameState.FinishDaily);
            }
        }

        HideCounter();
        HideAllPoints();
    }

    /// <summary>Puts the classic panel above the letter-game panel when the settings ask for it.</summary>
    public void SwitchClassicAndSpecialPanel(bool isClassicFirst)
    {
        if (!isClassicFirst || ViewGeometry.Place(classicGamePanel, withEffects: false).Center.Y >= 0f)
        {
            return;
        }

        foreach (var panel in (ReadOnlySpan<View>)[classicGamePanel, specialGamePanel])
        {
            panel.AnchorPosition = new Vector2(panel.AnchorPosition.X, -panel.AnchorPosition.Y);
        }
    }

    public void PickNewRandomAnswer() => answer = Words.getRandomAnswer().ToUpperInvariant();

    private const string LetterGameWord = "CREATE_WORDS_WITH_LETTERS";

    // The end of a game closed during its last flip opens without the effects it had already begun.
    private bool withoutEndEffects;

    private static bool IsEnd(GameState state) => state is GameState.Won or GameState.Lost or GameState.WonPractice
        or GameState.LostPractice or GameState.WonCreateWordsWithLetters or GameState.LostCreateWordsWithLetters;

    private void PlayEndEffect(Platform.Effects.FeedbackPlayer? effect)
    {
        if (!withoutEndEffects)
        {
            effect?.Play();
        }
    }

    private EndGamePopup EndGame => endGamePopup.GetComponent<EndGamePopup>()!;

    private void ArmFirstLetterHint() => Routines.Start(
        PlayHintsIfStayOnPositionAfterSecounds(currentRow, currentCol, HintType.RandomLetter, TRIGGER_HINTS_AFTER_SECOUND_WITHOUT_ACTION),
        nameof(PlayHintsIfStayOnPositionAfterSecounds));

    private void EnterPracticeOrLetterGame(Platform.Color tint)
    {
        // Within the start guard a second press only changes the state; the running game goes on.
        if (executedRecently)
        {
            return;
        }

        mainPanel2.SetActive(false);
        practiceBackgroundImage.Color = tint;
        practiceBackgroundImage.View.SetActive(true);
        StartNewGame();
        executedRecently = true;
        Routines.Start(ResetExecutedRecently(), nameof(ResetExecutedRecently));
    }
}
