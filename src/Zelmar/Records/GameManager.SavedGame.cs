using Microsoft.Extensions.Logging;
using Zelmar.Guessing;
using Zelmar.Records;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    // The saved game as loaded, until start-up has restored or dropped it.
    private string storedGame = string.Empty;

    /// <summary>The game in play as it would be restored, or null when no game is in play.</summary>
    internal SavedGame? RunningGame()
    {
        if (!gameInPlay || !AcceptsInput(state))
        {
            return null;
        }

        // The row under its reveal has been accepted: it belongs to the game already.
        var rows = new List<SavedRow>();
        for (var row = 0; row < (revealing ? currentRow + 1 : currentRow); row++)
        {
            var colours = new char[WORD_LENGTH];
            for (var col = 0; col < WORD_LENGTH; col++)
            {
                colours[col] = CellAt(row, col).GetStatus() switch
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
            },
            _ => new SavedGame
            {
                Kind = state == GameState.Playing ? SavedGame.Daily : SavedGame.Practice,
                Day = gameDay,
                Answer = answer,
                Rows = rows,
                HardMode = hardModeGame,
            },
        };
    }

    /// <summary>Stores the game in play alone, without the statistics: the letter game's seconds as they run.</summary>
    private void SaveGameInPlay()
    {
        preferences.SetString(PrefKeys.SavedGame, RunningGame()?.ToJson() ?? string.Empty);
        preferences.Commit();
    }

    /// <summary>
    /// Puts back the game that was in play when the game was last closed, if it is today's:
    /// its board, keys, title and counter as they stood, with nothing played again. False when
    /// there is none to restore; a saved game that cannot be read is dropped with a warning.
    /// </summary>
    private bool ResumeSavedGame()
    {
        var saved = SavedGame.Read(storedGame, out var damaged);
        storedGame = string.Empty;
        if (damaged || (saved is not null && !FitsTheKeyboard(saved)))
        {
            logger.LogWarning("The saved game could not be read; it is dropped and the statistics are kept.");
            return false;
        }

        if (saved is null || saved.Day != GetDateToday()
            || (saved.Kind == SavedGame.Daily && (DailyWordSolved || saved.Day != PuzzleDate)))
        {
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
                statusTitle.Text = "Вежбање.";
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

                // The counter shows its value at once and takes a second off only after a whole second.
                StartCounter(saved.SecondsLeft + 1);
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
                    key.UpdateStatus(status);
                }
            }

            currentRow++;
        }

        if (state != GameState.PlayingCreateWordsWithLetters)
        {
            ArmFirstLetterHint();
        }

        // Start-up has just saved without it: store it again, or a second close would lose it.
        SaveGameInPlay();
        logger.LogInformation("The game in play was restored.");
        return true;
    }

    private bool FitsTheKeyboard(SavedGame saved)
    {
        var allowed = saved.Kind == SavedGame.LetterGame ? saved.Letters : saved.Answer;
        return allowed.All(keyboardButtons.ContainsKey)
            && saved.Rows.All(row => row.Word.All(letter => keyboardButtons.ContainsKey(letter)
                && (saved.Kind != SavedGame.LetterGame || allowed.Contains(letter, StringComparison.Ordinal))));
    }
}
