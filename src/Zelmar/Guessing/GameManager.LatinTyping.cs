namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    // Presses of the keyboard's keys, by mouse or typed, so that two typed letters can tell
    // whether anything came between them.
    private int keyPresses;

    /// <summary>Counts every press of a letter key, Enter or Backspace.</summary>
    internal int KeyPresses => keyPresses;

    /// <summary>
    /// The letters the next Enter will check: those of the current row, or while a row is
    /// revealed those typed ahead for the next one.
    /// </summary>
    internal string LettersBeingTyped()
    {
        if (revealing)
        {
            return LettersTypedAhead();
        }

        var letters = new char[currentCol];
        for (var j = 0; j < currentCol; j++)
        {
            letters[j] = Board.LetterAt(currentRow, j) ?? ' ';
        }

        return new string(letters);
    }

    /// <summary>
    /// Whether two letters typed in a row on a Latin keyboard (l and j, n and j, d and ž) are
    /// meant as the one letter they make. They are, unless the two letters can still begin a
    /// word where the one letter cannot: Serbian words with Л Ј, Н Ј or Д Ж are few, words with
    /// Љ, Њ and Џ many.
    /// </summary>
    internal bool JoinsTypedLetters(string before, char first, char second, char joined)
    {
        var apart = before + first + second;
        return Words.CanBeginWord(before + joined) || apart.Length > WORD_LENGTH || !Words.CanBeginWord(apart);
    }
}
