using System.Collections;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Presentation;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    private const double ClassicRevealSeconds = 0.5;
    private const double QuickRevealSeconds = 0.15;
    private const double LetterGameRevealSeconds = 0.05;
    private const double JumpSeconds = 0.25;
    private const double ConfettiSeconds = 0.5;
    private const float EnterToastSeconds = 1.0f;
    private const double StartGuardSeconds = 5.0;

    // From an accepted Enter until the cursor moves on, the row being revealed is out of reach.
    private bool revealing;

    // Counts the games set up; a reveal that outlives its game (a new day began meanwhile) stops
    // instead of moving the cursor or ending the new game.
    private int gameNumber;

    /// <summary>The Enter key: checks the row, then colours or scores it and reveals it.</summary>
    public void EnterClicked()
    {
        if (revealing)
        {
            TypeEnterAhead();
            return;
        }

        if (!AcceptsInput(state))
        {
            return;
        }

        if (currentCol != WORD_LENGTH)
        {
            ShowToast("Реч мора имати пет (5) слова", EnterToastSeconds);
            return;
        }

        var letterGame = state == GameState.PlayingCreateWordsWithLetters;
        var guess = getWordOnCurrentRow().ToUpperInvariant();
        analyticsManager.ResetGuessEventParameter();
        analyticsManager.addGuessEventParameter("zelmarTryNumber", currentRow + 1);
        analyticsManager.addGuessEventParameter("zelmarGuessWord", guess);
        analyticsManager.addGuessEventParameter("zelmarCorrectWord", letterGame ? "GUESS" : answer);
        if (!Words.CheckIfWordExists(guess))
        {
            RejectWord("Реч " + guess + " не постоји у бази!");
            return;
        }

        if (hardModeGame && !letterGame && HardModeMissing(guess) is { } missing)
        {
            RejectWord(missing);
            return;
        }

        if (letterGame && alreadyCreatedWords is { } made && made.Contains(guess))
        {
            RejectWord("Већ сте имали реч " + guess + "!");
            return;
        }

        analyticsManager.addGuessEventParameter("zelmarIsValidWord", true);
        UpdateCurrentRowStatuses();
    }

    /// <summary>
    /// Colours a guess against an answer, exactly as a row is coloured: greens first (right to
    /// left), then yellows from the left while the answer still has an unmatched copy.
    /// </summary>
    internal static void ColourGuess(ReadOnlySpan<char> guess, ReadOnlySpan<char> solution, Span<Status> tiles, Span<char> code)
    {
        Span<char> pool = stackalloc char[WORD_LENGTH];
        var poolLength = 0;
        for (var i = 0; i < WORD_LENGTH; i++)
        {
            tiles[i] = Status.Gray;
            code[i] = '_';
            if (i < solution.Length)
            {
                pool[poolLength++] = solution[i];
            }
        }

        for (var i = WORD_LENGTH - 1; i >= 0; i--)
        {
            if (i < solution.Length && guess[i] == solution[i])
            {
                tiles[i] = Status.Green;
                Take(pool, ref poolLength, guess[i]);
                code[i] = 'X';
            }
        }

        for (var i = 0; i < WORD_LENGTH; i++)
        {
            if (tiles[i] != Status.Green && pool[..poolLength].Contains(guess[i]))
            {
                tiles[i] = Status.Yellow;
                Take(pool, ref poolLength, guess[i]);
                code[i] = 'O';
            }
        }
    }

    private int PointsFor(string word)
        => Words.CheckIfWordExistsInAnswers(word) ? POINTS_FOR_EXTRA_WORD : POINTS_FOR_CORRECT_WORD;

    /// <summary>A key shows what this row said of its letter: yellow wins over green, green over gray.</summary>
    private void KeyStatusesOfRow(string guess, ReadOnlySpan<Status> tiles, Dictionary<KeyboardButton, Status> keys)
    {
        for (var i = 0; i < WORD_LENGTH; i++)
        {
            if (keyboardButtons.TryGetValue(guess[i], out var key))
            {
                var previous = keys.GetValueOrDefault(key, Status.Gray);
                keys[key] = tiles[i] == Status.Yellow || previous == Status.Yellow ? Status.Yellow
                    : tiles[i] == Status.Green || previous == Status.Green ? Status.Green
                    : Status.Gray;
            }
        }
    }

    private static void Take(Span<char> pool, ref int length, char letter)
    {
        var at = pool[..length].IndexOf(letter);
        if (at < 0)
        {
            return;
        }

        pool[at] = pool[length - 1];
        length--;
    }

    /// <summary>A new game leaves any reveal of the old one behind.</summary>
    private void ForgetRevealOfLastGame()
    {
        gameNumber++;
        revealing = false;
        typedAhead.Clear();
        endOfGame = null;
        decidedGame = null;
        endOfEarlierDay = false;
    }

    private void RejectWord(string message)
    {
        for (var j = 0; j < WORD_LENGTH; j++)
        {
            CellAt(currentRow, j).UpdateStatus(Status.Wrong, true);
        }

        refusedFeedbacks?.Play();
        ShowToast(message, EnterToastSeconds);
        analyticsManager.SendOpenPopup("WrongGuessWordPopup");
        Routines.Start(
            PlayHintsIfStayOnPositionAfterSecounds(currentRow, currentCol, HintType.Backspace, TRIGGER_HINTS_AFTER_SECOUND_WITHOUT_ACTION),
            nameof(PlayHintsIfStayOnPositionAfterSecounds));
    }

    private void UpdateCurrentRowStatuses()
    {
        revealing = true;
        var guess = getWordOnCurrentRow().ToUpperInvariant();
        var buttonsToPaint = new Dictionary<KeyboardButton, Status>();
        if (state == GameState.PlayingCreateWordsWithLetters)
        {
            alreadyCreatedWords?.Add(guess);
            var points = PointsFor(guess);
            currentPoints += points;
            ShowPointsRow(currentRow, "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture));
            letterGameWordFeedbacks?.Play();
            for (var j = 0; j < WORD_LENGTH; j++)
            {
                CellAt(currentRow, j).UpdateStatus(Status.Green, false);
            }

            analyticsManager.addGuessEventParameter("zelmarColorsOutput", "XXXXX");
            RecordAcceptedRow(guess);
            Routines.Start(RevealCell(currentRow, buttonsToPaint, guess, LetterGameRevealSeconds), nameof(RevealCell));
            return;
        }

        Span<Status> tiles = stackalloc Status[WORD_LENGTH];
        Span<char> code = stackalloc char[WORD_LENGTH];
        ColourGuess(guess, answer, tiles, code);

        for (var i = 0; i < WORD_LENGTH; i++)
        {
            CellAt(currentRow, i).UpdateStatus(tiles[i], false);
        }

        KeyStatusesOfRow(guess, tiles, buttonsToPaint);

        analyticsManager.addGuessEventParameter("zelmarColorsOutput", new string(code));
        RecordAcceptedRow(guess);
        Routines.Start(RevealCell(currentRow, buttonsToPaint, guess, Options.QuickReveal ? QuickRevealSeconds : ClassicRevealSeconds), nameof(RevealCell));
    }

    private IEnumerator RevealCell(int row, Dictionary<KeyboardButton, Status> buttonsToPaint, string wordInCurrentRow, double delayBetweenEachLetter)
    {
        var game = gameNumber;

        // A quick row's tiles turn within their own share of its time; the letter game's keep their pace.
        var speed = delayBetweenEachLetter == QuickRevealSeconds ? ClassicRevealSeconds / QuickRevealSeconds : 1.0;
        for (var i = 0; i < WORD_LENGTH; i++)
        {
            CellAt(row, i).Reveal(speed);
            yield return new WaitForSeconds(delayBetweenEachLetter);
            if (game != gameNumber)
            {
                yield break;
            }
        }

        foreach (var (key, status) in buttonsToPaint)
        {
            PaintKey(key, status);
        }

        yield return new WaitForRoutine(Routines.Start(ChangeStateAfterReveal(wordInCurrentRow), nameof(ChangeStateAfterReveal)));
    }

    /// <summary>
    /// The outcome of an accepted row is decided and stored at once, before its reveal: a game
    /// closed during the flip keeps its row, and a win or a loss counts once, whenever the
    /// flip would have ended.
    /// </summary>
    private void RecordAcceptedRow(string guess)
    {
        var lastRow = currentRow == NUMBER_OF_ROWS - 1;
        endOfGame = state switch
        {
            GameState.PlayingCreateWordsWithLetters when lastRow => GameState.WonCreateWordsWithLetters,
            GameState.Playing when guess == answer => GameState.Won,
            GameState.Playing when lastRow => GameState.Lost,
            GameState.PlayingPractice when guess == answer => GameState.WonPractice,
            GameState.PlayingPractice when lastRow => GameState.LostPractice,
            _ => null,
        };
        if (endOfGame is { } end)
        {
            RecordEndOfGame(end, currentRow);
        }
        else
        {
            SaveGameInPlay();
        }
    }

    private IEnumerator ChangeStateAfterReveal(string wordInCurrentRow)
    {
        var game = gameNumber;
        var r = currentRow;
        if (endOfGame == GameState.WonCreateWordsWithLetters)
        {
            confetti?.Play();
            ChangeState(GameState.WonCreateWordsWithLetters);
        }

        if (wordInCurrentRow == answer)
        {
            analyticsManager.addGuessEventParameter("zelmarTrySuccessful", true);
            if (endOfGame is GameState.Won or GameState.WonPractice)
            {
                yield return new WaitForRoutine(Routines.Start(CorrectAnswerJump(), nameof(CorrectAnswerJump)));
                if (game != gameNumber)
                {
                    yield break;
                }

                ChangeState(endOfGame.Value);
            }
        }
        else
        {
            analyticsManager.addGuessEventParameter("zelmarTrySuccessful", false);
            if (endOfGame is GameState.Lost or GameState.LostPractice)
            {
                ChangeState(endOfGame.Value);
            }
        }

        // After the six parameters the guess has always carried, so that their places stay.
        analyticsManager.addGuessEventParameter("zelmarHardMode", hardModeGame);
        currentRow = r + 1;
        currentCol = 0;
        revealing = false;

        // The row's guess is reported before a row typed ahead is checked and reported in turn.
        analyticsManager.SendGuessEvent();
        TypeWhatWasTypedAhead();
        yield return WaitForFrame.Instance;
    }

    private IEnumerator CorrectAnswerJump()
    {
        var game = gameNumber;
        for (var i = 0; i < WORD_LENGTH; i++)
        {
            CellAt(currentRow, i).Jump();
            yield return new WaitForSeconds(JumpSeconds);
            if (game != gameNumber)
            {
                yield break;
            }
        }

        confetti?.Play();
        yield return new WaitForSeconds(ConfettiSeconds);
    }

    private IEnumerator ResetExecutedRecently()
    {
        yield return new WaitForSeconds(StartGuardSeconds);
        executedRecently = false;
    }
}
