namespace Zelmar.Guessing;

/// <summary>
/// What the board holds, row by column: the letter typed into each tile and the status the
/// tile was given. The tiles draw it; the word of a row, the evaluation, hard mode, the key
/// colours, the shared grid and the saved game read it, never the drawn labels.
/// </summary>
public sealed class BoardModel
{
    private const char Empty = '\0';

    private readonly char[,] letters;
    private readonly Status[,] statuses;

    public BoardModel(int rows, int columns)
    {
        letters = new char[rows, columns];
        statuses = new Status[rows, columns];

        // Every tile starts empty and not evaluated.
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < columns; col++)
            {
                statuses[row, col] = Status.None;
            }
        }
    }

    public int Rows => letters.GetLength(0);

    public int Columns => letters.GetLength(1);

    /// <summary>Whether the tile holds a letter.</summary>
    public bool HasLetter(int row, int col) => letters[row, col] != Empty;

    /// <summary>The tile's letter, or nothing.</summary>
    public char? LetterAt(int row, int col) => HasLetter(row, col) ? letters[row, col] : null;

    /// <summary>The tile's letter as it is drawn: one letter, or the empty text.</summary>
    public string TextAt(int row, int col) => HasLetter(row, col) ? letters[row, col].ToString() : string.Empty;

    public Status StatusAt(int row, int col) => statuses[row, col];

    /// <summary>The letters of a row from its first tile, the empty tiles left out.</summary>
    public string WordOnRow(int row)
    {
        Span<char> word = stackalloc char[Columns];
        var length = 0;
        for (var col = 0; col < Columns; col++)
        {
            if (HasLetter(row, col))
            {
                word[length++] = letters[row, col];
            }
        }

        return new string(word[..length]);
    }

    /// <summary>The statuses of a row, tile by tile.</summary>
    public void StatusesOfRow(int row, Span<Status> into)
    {
        for (var col = 0; col < Columns; col++)
        {
            into[col] = statuses[row, col];
        }
    }

    /// <summary>Puts a letter into a tile; the empty text empties it.</summary>
    internal void SetText(int row, int col, string text) => letters[row, col] = text.Length == 0 ? Empty : text[0];

    internal void SetStatus(int row, int col, Status status) => statuses[row, col] = status;
}
