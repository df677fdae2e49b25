using Microsoft.Extensions.Logging;
using Zelmar.Guessing;
using Zelmar.Records;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    // The saved game as loaded, until start-up has restored or dropped it; the saves before then
    // keep it, so that a close in between loses nothing.
    private string? storedGame;

    // A game decided by its last row, kept until its end panel opens: closed during that row's
    // flip, it shows its end at the next start.
    private SavedGame? decidedGame;

    // The daily game of the stored day was set up and counted already, though what was saved of
    // it could not be read: setting it up again does not count it a second time.
    private bool dailyCountedAlready;

    // The end panel shown at start-up belongs to an earlier day: closing it leads to the new day's game.
    private bool endOfEarlierDay;

    /// <summary>The game in play as it would be restored, or null when no game is in play.</summary>
    internal SavedGame? RunningGame() => gameInPlay && AcceptsInput(state) ? Snapshot(ended: false) : null;

    /// <summary>What the store keeps of the game: the one in play, a decided one whose end is not shown yet, or none.</summary>
    private string SavedGameText() => (RunningGame() ?? decidedGame)?.ToJson() ?? storedGame ?? string.Empty;

    private SavedGame Snapshot(bool ended)
    {
        // The row under its reveal has been accepted: it belongs to the game already.
        var rows = new List<SavedRow>();
        for (var row = 0; row < (revealing ? currentRow + 1 : currentRow); row++)
        {
            var colours = new char[WORD_LENGTH];
            for (var col = 0; col < WORD_LENGTH; col++)
            {
                colours[col] = Board.StatusAt(row, col) switch
                {
                    Status.Green => SavedRow.Green,
                    Status.Yellow => SavedRow.Yellow,
                    _ => SavedRow.Gray,
                };
            }

            rows.Add(new SavedRow(getWordOnRow(row), new string(colours)));
        }

        return state switch
        {
            GameState.PlayingCreateWordsWithLetters => new SavedGame
            {
                Kind = SavedGame.LetterGame,
                Day = gameDay,
                Letters = new string(createWordsWithLetters),
                Rows = rows,
                Points = currentPoints,
                SecondsLeft = counter,
                Ended = ended,
            },
            _ => new SavedGame
            {
                Kind = state == GameState.Playing ? SavedGame.Daily : SavedGame.Practice,
                Day = gameDay,
                Answer = answer,
                ArchiveDay = archiveDay is { } day ? GameRecords.DateKey(day) : string.Empty,
                Rows = rows,
                HardMode = hardModeGame,
                Ended = ended,
            },
        };
    }

    /// <summary>Stores the game in play alone, without the statistics, at once: an accepted row, a game set aside.</summary>
    private void SaveGameInPlay()
    {
        preferences.SetString(PrefKeys.SavedGame, SavedGameText());
        preferences.Commit();
    }

    /// <summary>
    /// Stores the game in play alone as the letter game's seconds run, off the frame: a save to
    /// the disk every second would cost frames, and only the latest second matters. A pause, a
    /// close or the game's end writes it at once.
    /// </summary>
    private void SaveSecondsInBackground()
    {
        preferences.SetString(PrefKeys.SavedGame, SavedGameText());
        preferences.CommitInBackground();
    }

    /// <summary>A decided game's end panel is opening: it is no longer kept for the next start.</summary>
    private void ForgetDecidedGame()
    {
        if (decidedGame is null)
        {
            return;
        }

        decidedGame = null;
        SaveGameInPlay();
    }

    /// <summary>
    /// Puts back the game that was in play when the game was last closed, if it is today's:
    /// its board, keys, title and counter as they stood, with nothing played again; a game
    /// decided during its last flip shows its end, of whatever day. False when there is none to
    /// restore; a saved game that cannot be read, or that no play can leave, is dropped with a
    /// warning and a copy of the store.
    /// </summary>
    private bool ResumeSavedGame()
    {
        var text = storedGame ?? string.Empty;
        storedGame = null;
        var saved = SavedGame.Read(text, out var damaged);
        if (damaged || (saved is not null && !CouldHaveBeenPlayed(saved)))
        {
            logger.LogWarning("The saved game could not be read; it is dropped and the statistics are kept.");
            preferences.KeepOriginal("the saved game could not be read");
            dailyCountedAlready = !DailyWordSolved && storedPuzzleDate == PuzzleDate && SavedGame.BeginsAsDailyOf(text, PuzzleDate);
            SaveGameInPlay();
            return false;
        }

        if (saved is null || (!saved.Ended && (saved.Day != GetDateToday()
            || (saved.Kind == SavedGame.Daily && (DailyWordSolved || saved.Day != PuzzleDate)))))
        {
            if (text.Length > 0)
            {
                SaveGameInPlay();
            }

            return false;
        }

        state = saved.Kind switch
        {
            SavedGame.Daily => GameState.Playing,
            SavedGame.Practice => GameState.PlayingPractice,
            _ => GameState.PlayingCreateWordsWithLetters,
        };
        mainPanel2.SetActive(false);
        endGamePopup.SetActive(false);
        ClearForNextGame();
        gameInPlay = true;
        gameDay = saved.Day;
        hardModeGame = saved.HardMode && state is GameState.Playing or GameState.PlayingPractice;
        switch (state)
        {
            case GameState.Playing:
                practiceBackgroundImage.View.SetActive(false);
                statusTitle.Text = "Погоди реч за дан " + saved.Day;
                HideCounter();
                answer = saved.Answer;
                break;
            case GameState.PlayingPractice:
                practiceBackgroundImage.Color = Constants.background_practice;
                practiceBackgroundImage.View.SetActive(true);
                archiveDay = GameRecords.TryParseDateKey(saved.ArchiveDay, out var day) ? day : null;
                statusTitle.Text = archiveDay is { } earlier ? ArchiveTitle(earlier) : "Вежбање.";
                HideCounter();
                answer = saved.Answer;
                break;
            default:
                practiceBackgroundImage.Color = Constants.background_guesswords;
                practiceBackgroundImage.View.SetActive(true);
                statusTitle.Text = "Састави речи од слова.";
                createWordsWithLetters = saved.Letters.ToCharArray();
                alreadyCreatedWords = [.. saved.Rows.Select(static row => row.Word)];
                currentPoints = saved.Points;
                HideKeysThatAreNotInLetters();
                ShowCounter();
                counterText.Text = saved.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
        }

        var keys = new Dictionary<KeyboardButton, Status>();
        Span<Status> tiles = stackalloc Status[WORD_LENGTH];
        foreach (var row in saved.Rows)
        {
            for (var col = 0; col < WORD_LENGTH; col++)
            {
                tiles[col] = row.Colours[col] switch
                {
                    SavedRow.Green => Status.Green,
                    SavedRow.Yellow => Status.Yellow,
                    _ => Status.Gray,
                };
                CellAt(currentRow, col).ShowRevealed(row.Word[col].ToString(), tiles[col]);
            }

            if (state == GameState.PlayingCreateWordsWithLetters)
            {
                ShowPointsRow(currentRow, "+" + PointsFor(row.Word).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                keys.Clear();
                KeyStatusesOfRow(row.Word, tiles, keys);
                foreach (var (key, status) in keys)
                {
                    PaintKey(key, status);
                }
            }

            currentRow++;
        }

        if (saved.Ended)
        {
            ShowEndOfDecidedGame(saved);
            return true;
        }

        if (state == GameState.PlayingCreateWordsWithLetters)
        {
            // Once the rows are back, since each second is saved: the counter shows its value at
            // once and takes a second off only after a whole second.
            StartCounter(saved.SecondsLeft + 1);
        }
        else
        {
            ArmFirstLetterHint();
        }

        logger.LogInformation("The game in play was restored.");
        return true;
    }

    /// <summary>
    /// The end of a game closed during the flip of its deciding row: its panel opens as it would
    /// have, without the effects of the end, and the end and the last guess are reported, once.
    /// The game was counted when the row was accepted.
    /// </summary>
    private void ShowEndOfDecidedGame(SavedGame saved)
    {
        gameInPlay = false;
        endOfEarlierDay = saved.Day != GetDateToday();
        var letterGame = saved.Kind == SavedGame.LetterGame;
        var last = saved.Rows.Count > 0 ? saved.Rows[^1] : null;
        var won = letterGame ? saved.Rows.Count == NUMBER_OF_ROWS : last?.Word == saved.Answer;
        var end = (saved.Kind, won) switch
        {
            (SavedGame.Daily, true) => GameState.Won,
            (SavedGame.Daily, false) => GameState.Lost,
            (SavedGame.Practice, true) => GameState.WonPractice,
            (SavedGame.Practice, false) => GameState.LostPractice,
            (_, true) => GameState.WonCreateWordsWithLetters,
            _ => GameState.LostCreateWordsWithLetters,
        };

        // The time running out decides a letter game on its first empty row, with no guess of its own.
        var timeOut = end == GameState.LostCreateWordsWithLetters;
        currentRow = timeOut ? saved.Rows.Count : saved.Rows.Count - 1;
        endOfGame = end;
        decidedGame = saved;
        withoutEndEffects = true;
        ChangeState(end);
        withoutEndEffects = false;
        if (!timeOut && last is not null)
        {
            analyticsManager.ResetGuessEventParameter();
            analyticsManager.addGuessEventParameter("zelmarTryNumber", currentRow + 1);
            analyticsManager.addGuessEventParameter("zelmarGuessWord", last.Word);
            analyticsManager.addGuessEventParameter("zelmarCorrectWord", letterGame ? "GUESS" : saved.Answer);
            analyticsManager.addGuessEventParameter("zelmarIsValidWord", true);
            analyticsManager.addGuessEventParameter("zelmarColorsOutput", last.Colours);
            analyticsManager.addGuessEventParameter("zelmarTrySuccessful", !letterGame && won);
            analyticsManager.addGuessEventParameter("zelmarHardMode", hardModeGame);
            analyticsManager.SendGuessEvent();
        }

        currentRow = saved.Rows.Count;
        currentCol = 0;
        logger.LogInformation("The end of a game closed during its last flip was shown.");
    }

    /// <summary>
    /// Whether play could have left this game: its letters on the keyboard, each row coloured as
    /// the answer colours it and the answer only on a deciding last row; a letter game's set of
    /// distinct letters, its words made of them, each once, and its points theirs.
    /// </summary>
    private bool CouldHaveBeenPlayed(SavedGame saved)
    {
        var letterGame = saved.Kind == SavedGame.LetterGame;
        var allowed = letterGame ? saved.Letters : saved.Answer;
        if (!allowed.All(keyboardButtons.ContainsKey)
            || !saved.Rows.All(row => row.Word.All(letter => keyboardButtons.ContainsKey(letter)
                && (!letterGame || allowed.Contains(letter, StringComparison.Ordinal)))))
        {
            return false;
        }

        if (letterGame)
        {
            return saved.Letters.Distinct().Count() == saved.Letters.Length
                && saved.Rows.Select(static row => row.Word).Distinct(StringComparer.Ordinal).Count() == saved.Rows.Count
                && saved.Rows.All(static row => row.Colours == "XXXXX")
                && saved.Points == saved.Rows.Sum(row => PointsFor(row.Word))
                && (!saved.Ended || saved.Rows.Count == NUMBER_OF_ROWS || saved.SecondsLeft == 0);
        }

        Span<Status> tiles = stackalloc Status[WORD_LENGTH];
        Span<char> code = stackalloc char[WORD_LENGTH];
        for (var i = 0; i < saved.Rows.Count; i++)
        {
            var row = saved.Rows[i];
            ColourGuess(row.Word, saved.Answer, tiles, code);
            var deciding = i == saved.Rows.Count - 1 && saved.Ended;
            if (!code.SequenceEqual(row.Colours) || (row.Word == saved.Answer && !deciding))
            {
                return false;
            }
        }

        return !saved.Ended || saved.Rows[^1].Word == saved.Answer || saved.Rows.Count == NUMBER_OF_ROWS;
    }
}
