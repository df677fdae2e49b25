using System.Globalization;
using Zelmar.Guessing;
using Zelmar.Records;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    // Whether the game in play is played hard: taken from the option when the game is set up,
    // kept with a saved game, and fixed once its first row is accepted.
    private bool hardModeGame;

    /// <summary>Whether the game in play (or the last one) is a daily or practice game played in hard mode.</summary>
    public bool HardModeGame => hardModeGame;

    /// <summary>
    /// Whether hard mode can be switched now: not while a daily or practice game has a row
    /// accepted, for the rows already played were not held to the same rules.
    /// </summary>
    public bool HardModeSwitchable => !(state is GameState.Playing or GameState.PlayingPractice && (currentRow > 0 || revealing));

    /// <summary>Sets hard mode for this and later games, when it can still be switched.</summary>
    public void SetHardMode(bool on)
    {
        if (HardModeSwitchable)
        {
            Options.HardMode = on;
        }
    }

    /// <summary>A game not yet begun follows the option as it is switched; a begun one keeps its rules.</summary>
    private void OptionChanged(string key)
    {
        // A decided game keeps its mark for sharing; the next game takes up the option when set up.
        if (key != PlayerOptions.HardModeKey || !HardModeSwitchable || state is not (GameState.Playing or GameState.PlayingPractice))
        {
            return;
        }

        hardModeGame = Options.HardMode;
        if (gameInPlay)
        {
            SaveGameInPlay();
        }
    }

    /// <summary>
    /// What a guess leaves out of the hints revealed so far, as the toast says it; null when it
    /// uses them all. A green letter must stay in its place (the leftmost such place first); then
    /// each letter must appear as often as one earlier row showed it green or yellow.
    /// </summary>
    private string? HardModeMissing(string guess)
    {
        Span<char> placed = stackalloc char[WORD_LENGTH];
        placed.Clear();
        var needed = new List<(char Letter, int Count)>();
        for (var row = 0; row < currentRow; row++)
        {
            var word = getWordOnRow(row).ToUpperInvariant();
            for (var col = 0; col < WORD_LENGTH; col++)
            {
                var status = Board.StatusAt(row, col);
                if (status == Status.Green)
                {
                    placed[col] = word[col];
                }

                if (status is Status.Green or Status.Yellow)
                {
                    var inRow = HintsOf(word, row, word[col]);
                    var at = needed.FindIndex(n => n.Letter == word[col]);
                    if (at < 0)
                    {
                        needed.Add((word[col], inRow));
                    }
                    else if (needed[at].Count < inRow)
                    {
                        needed[at] = (word[col], inRow);
                    }
                }
            }
        }

        for (var col = 0; col < WORD_LENGTH; col++)
        {
            if (placed[col] != '\0' && guess[col] != placed[col])
            {
                return (col + 1).ToString(CultureInfo.InvariantCulture) + ". слово мора бити " + placed[col];
            }
        }

        foreach (var (letter, count) in needed)
        {
            var has = guess.Count(c => c == letter);
            if (has < count)
            {
                return count == 1
                    ? "Реч мора садржати " + letter
                    : "Реч мора садржати " + letter + " " + count.ToString(CultureInfo.InvariantCulture) + " пута";
            }
        }

        return null;
    }

    /// <summary>How many tiles of a letter one row showed green or yellow.</summary>
    private int HintsOf(string word, int row, char letter)
    {
        var count = 0;
        for (var col = 0; col < WORD_LENGTH; col++)
        {
            if (word[col] == letter && Board.StatusAt(row, col) is Status.Green or Status.Yellow)
            {
                count++;
            }
        }

        return count;
    }
}
