using Zelmar.Records;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>
    /// Gives a key the colour a row decided for its letter: that colour as it is, or, with the
    /// option of best colours on, the better of it and the colour the key shows already, so that
    /// a letter found in its place stays green.
    /// </summary>
    private void PaintKey(Guessing.KeyboardButton key, Guessing.Status fromRow)
        => key.UpdateStatus(Options.BestKeyColours && Rank(key.GetStatus()) > Rank(fromRow) ? key.GetStatus() : fromRow);

    private static int Rank(Guessing.Status status) => status switch
    {
        Guessing.Status.Green => 3,
        Guessing.Status.Yellow => 2,
        Guessing.Status.Gray => 1,
        _ => 0,
    };

    /// <summary>The option changed during a game: its keys are painted again from its revealed rows, by the new rule.</summary>
    private void KeyColoursOptionChanged(string key)
    {
        if (key != PlayerOptions.BestKeyColoursKey
            || state is not (GameState.Playing or GameState.PlayingPractice or GameState.Won or GameState.Lost or GameState.WonPractice or GameState.LostPractice))
        {
            return;
        }

        RemoveHintsFromKeyboard();
        var keys = new Dictionary<Guessing.KeyboardButton, Guessing.Status>();
        Span<Guessing.Status> tiles = stackalloc Guessing.Status[WORD_LENGTH];
        for (var row = 0; row < currentRow; row++)
        {
            Board.StatusesOfRow(row, tiles);
            keys.Clear();
            KeyStatusesOfRow(getWordOnRow(row), tiles, keys);
            foreach (var (button, status) in keys)
            {
                PaintKey(button, status);
            }
        }
    }
}
