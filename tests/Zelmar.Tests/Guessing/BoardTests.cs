/*
 * Compares the board that GameManager keeps with the tiles, sprites and labels drawn for it, and
 * checks the layout of keys and rows and how typing, backspace and clearing change them. Letters
 * go in through the harness; some tests also set the state, the cursor or a tile's status by hand,
 * to reach a situation without playing up to it. A tile's text and status change separately, and
 * the order in which they do so shows in its count of shakes.
 */
using System.Numerics;
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Guessing;

public sealed class BoardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// each case begins with an empty board and the cursor at row 0, column 0.
    /// </summary>
    private readonly GameHarness game = new();

    private GameManager Manager => game.GameManager;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The fallback makes a missing label readable in a failed comparison, and keeps it apart from
    /// a label that is empty.
    /// </summary>
    private static string LabelText(View view) => view.GetComponentInChildren<Label>()?.Text ?? "(no label)";

    // The marking a refused guess leaves on its row.
    private void MarkRowWrong(int row)
    {
        for (var col = 0; col < GameManager.WORD_LENGTH; col++)
        {
            game.TileCell(row, col).UpdateStatus(Status.Wrong, true);
        }
    }

    private IEnumerable<Status> RowStatuses(int row)
        => Enumerable.Range(0, GameManager.WORD_LENGTH).Select(col => game.TileCell(row, col).GetStatus());

    [Theory]
    [InlineData("ПУ", 0, "ПУ")]
    [InlineData("ПУДЕР", 1, "ПУДЕ")]
    [InlineData("ПУДЕР", 5, "")]
    public void Every_tile_draws_the_letter_and_status_the_board_holds_for_it(string typed, int backspaces, string word)
    {
        game.Type(typed);
        for (var i = 0; i < backspaces; i++)
        {
            game.Backspace();
        }

        Assert.Equal(word, Manager.Board.WordOnRow(0));
        // All thirty tiles are compared, not just the typed row, so a letter drawn in a wrong
        // place fails too. Five letters and one backspace, for example, must leave ПУДЕ and 26
        // empty tiles.
        for (var row = 0; row < GameManager.NUMBER_OF_ROWS; row++)
        {
            for (var col = 0; col < GameManager.WORD_LENGTH; col++)
            {
                Assert.Equal(Manager.Board.TextAt(row, col), game.TileLetter(row, col));
                Assert.Equal(Manager.Board.StatusAt(row, col), game.TileCell(row, col).GetStatus());
                Assert.Equal(Manager.Board.HasLetter(row, col) ? "image_down" : "image_up", game.TileImage(row, col).Sprite?.Name);
            }
        }
    }

    [Fact]
    public void The_keyboard_has_thirty_letter_keys_with_enter_and_backspace_at_the_ends_of_the_bottom_row()
    {
        var rows = Manager.keyboardRows.Select(static r => r.Children.Select(LabelText).ToList()).ToList();

        Assert.Equal(["Љ", "Њ", "Е", "Р", "Т", "З", "У", "И", "О", "П", "Ш", "Ђ"], rows[0]);
        Assert.Equal(["А", "С", "Д", "Ф", "Г", "Х", "Ј", "К", "Л", "Ч", "Ћ", "Ж"], rows[1]);
        // The last key is left out of the text comparison and checked by identity below. The
        // bottom row thus has six letters and two commands, and 12 + 12 + 8 gives the 32 keys.
        Assert.Equal(["ENTER", "Џ", "Ц", "В", "Б", "Н", "М"], rows[2][..^1]);
        Assert.Same(Manager.enterButton, Manager.keyboardRows[2].Children[0]);
        Assert.Same(Manager.backspaceButton, Manager.keyboardRows[2].Children[^1]);
        Assert.Equal(32, rows.Sum(static r => r.Count));

        var allKeys = Manager.keyboardRows.SelectMany(static r => r.Children).ToList();
        Assert.All(allKeys, static key => Assert.Equal("key", key.Name));

        // One entry per letter key, in the order of the layout, each on the key that shows its letter.
        Assert.Equal("ЉЊЕРТЗУИОПШЂАСДФГХЈКЛЧЋЖЏЦВБНМ", string.Concat(Manager.keyboardButtons.Keys));
        Assert.All(Manager.keyboardButtons, static pair => Assert.Equal(pair.Key.ToString(), LabelText(pair.Value.View)));
    }

    [Fact]
    public void The_board_is_six_rows_of_five_tiles_each_followed_by_its_points_label()
    {
        // The panel lists its children row by row, five tiles and then that row's label, 36 in
        // all; adding them in another order breaks the comparison.
        var expectedNames = Enumerable.Range(0, GameManager.NUMBER_OF_ROWS).SelectMany(static i =>
            Enumerable.Range(0, GameManager.WORD_LENGTH).Select(j => $"letter({i},{j})").Append($"point({i})"));

        Assert.Equal(expectedNames, Manager.mainPanel.Children.Select(static v => v.Name));
        for (var i = 0; i < GameManager.NUMBER_OF_ROWS; i++)
        {
            for (var j = 0; j < GameManager.WORD_LENGTH; j++)
            {
                Assert.Equal($"letter({i},{j})", game.Tile(i, j).Name);
                // Tiles stand 220 apart, from (-440, 440) at row 0, column 0 to (440, -660) at row
                // 5, column 4. The points label takes the next step to the right, at 660.
                Assert.Equal(new Vector2((220 * j) - 440, 440 - (220 * i)), game.Tile(i, j).AnchorPosition);
                Assert.Equal(string.Empty, game.TileLetter(i, j));
            }

            Assert.Equal($"point({i})", Manager.pointsRow[i].Name);
            Assert.Equal(new Vector2(660, 440 - (220 * i)), Manager.pointsRow[i].AnchorPosition);
            Assert.Equal(string.Empty, LabelText(Manager.pointsRow[i]));
        }
    }

    [Fact]
    public void Typing_fills_the_current_row_from_the_left_and_a_sixth_letter_is_ignored()
    {
        game.Type("ПУД");

        Assert.Equal("ПУД", Manager.getWordOnCurrentRow());
        Assert.Equal(3, Manager.currentCol);
        for (var col = 0; col < GameManager.WORD_LENGTH; col++)
        {
            var filled = col < 3;
            Assert.Equal(filled ? "image_down" : "image_up", game.TileImage(0, col).Sprite?.Name);
            Assert.Equal(filled ? 1 : 0, game.TileCell(0, col).typeFeedbacks!.PlayCount);
        }

        // Е and Р fill columns 3 and 4, and А finds the row full: it must neither move on to row 1
        // nor play the last tile's typing feedback again.
        game.Type("ЕРА");

        Assert.Equal("ПУДЕР", game.RowWord(0));
        Assert.Equal(string.Empty, game.RowWord(1));
        Assert.Equal((0, 5), (Manager.currentRow, Manager.currentCol));
        Assert.Equal(1, game.TileCell(0, 4).typeFeedbacks!.PlayCount);
    }

    [Fact]
    public void Backspace_on_a_full_row_clears_the_rejected_marking_then_takes_back_the_fifth_letter()
    {
        game.Type("ПУДЕР");
        MarkRowWrong(0);
        // Taken after the marking, so that a shake caused by the marking itself is not counted
        // against the backspace.
        var shakesOfLastTile = game.TileCell(0, 4).shakeFeedbacks!.PlayCount;

        game.Backspace();

        Assert.Equal("ПУДЕ", game.RowWord(0));
        Assert.Equal(4, Manager.currentCol);
        Assert.All(RowStatuses(0), static s => Assert.Equal(Status.None, s));
        for (var col = 0; col < 4; col++)
        {
            Assert.Equal("image_down", game.TileImage(0, col).Sprite?.Name);
            Assert.Equal(Constants.neutral, game.TileImage(0, col).Color);
        }

        Assert.Equal("image_up", game.TileImage(0, 4).Sprite?.Name);

        // The marking went first, so emptying the last tile did not shake it once more.
        Assert.Equal(shakesOfLastTile, game.TileCell(0, 4).shakeFeedbacks!.PlayCount);
    }

    [Fact]
    public void Backspace_at_the_start_of_a_row_does_nothing_even_below_a_filled_row()
    {
        game.Backspace();
        Assert.Equal((0, 0), (Manager.currentRow, Manager.currentCol));

        game.Type("ПУДЕР");
        // The cursor is set by hand to stand below a filled row; at column 0 a backspace must not
        // step back into the row above.
        Manager.currentRow = 1;
        Manager.currentCol = 0;

        game.Backspace();

        Assert.Equal("ПУДЕР", game.RowWord(0));
        Assert.Equal((1, 0), (Manager.currentRow, Manager.currentCol));
    }

    [Theory]
    [InlineData(GameState.Playing, true)]
    [InlineData(GameState.Won, false)]
    [InlineData(GameState.Lost, false)]
    [InlineData(GameState.FinishDaily, false)]
    [InlineData(GameState.PlayingPractice, true)]
    [InlineData(GameState.WonPractice, false)]
    [InlineData(GameState.LostPractice, false)]
    [InlineData(GameState.PlayingCreateWordsWithLetters, true)]
    [InlineData(GameState.WonCreateWordsWithLetters, false)]
    [InlineData(GameState.LostCreateWordsWithLetters, false)]
    public void Only_the_playing_states_take_letters_and_backspace(GameState state, bool accepts)
    {
        game.Type("ПУДЕ");

        Manager.state = state;
        game.Type("Р");

        Assert.Equal(accepts ? "ПУДЕР" : "ПУДЕ", game.RowWord(0));

        Manager.state = GameState.Playing;
        // Where Р was taken, the cursor is at 5 and the slice is empty; where it was refused, the
        // cursor is at 4 and Р is added now. Both cases thus reach the backspace with a full row
        // marked wrong.
        game.Type("ПУДЕР"[Manager.currentCol..]);
        MarkRowWrong(0);

        Manager.state = state;
        game.Backspace();

        Assert.Equal(accepts ? "ПУДЕ" : "ПУДЕР", game.RowWord(0));
        Assert.Equal(accepts ? 4 : 5, Manager.currentCol);
        Assert.All(RowStatuses(0), s => Assert.Equal(accepts ? Status.None : Status.Wrong, s));
    }

    [Fact]
    public void Clearing_the_board_empties_every_tile_text_first_then_status_and_leaves_the_cursor()
    {
        game.Type("ПУДЕР");
        game.TileCell(0, 0).UpdateStatus(Status.Green, false);
        game.TileCell(0, 0).Reveal();
        game.Advance(0.5);
        Manager.currentRow = 1;
        Manager.currentCol = 0;
        game.Type("АК");
        MarkRowWrong(1);
        // The index runs over the tiles row by row: 7 is row 7 / 5 = 1, column 7 % 5 = 2. Each
        // call fills a new array, so the counts taken before the clearing do not change with it.
        int[] Shakes() => [.. Enumerable.Range(0, GameManager.NUMBER_OF_ROWS * GameManager.WORD_LENGTH)
            .Select(i => game.TileCell(i / GameManager.WORD_LENGTH, i % GameManager.WORD_LENGTH).shakeFeedbacks!.PlayCount)];
        var shakes = Shakes();

        Manager.ClearBoard();

        // Each tile's text is emptied before its status is reset: the tiles of the refused row,
        // still marked wrong as they empty, shake once more (and only they), then turn neutral.
        var rowOfTheRefusedWord = Enumerable.Range(GameManager.WORD_LENGTH, GameManager.WORD_LENGTH);
        // Positions 5 to 9 are row 1. All five tiles were marked wrong though only two hold
        // letters, so the three empty ones must shake as well.
        Assert.Equal(
            [.. shakes.Select((count, i) => rowOfTheRefusedWord.Contains(i) ? count + 1 : count)],
            Shakes());

        for (var i = 0; i < GameManager.NUMBER_OF_ROWS; i++)
        {
            for (var j = 0; j < GameManager.WORD_LENGTH; j++)
            {
                Assert.Equal(string.Empty, game.TileLetter(i, j));
                Assert.Equal(Status.None, game.TileCell(i, j).GetStatus());
                Assert.Equal("image_up", game.TileImage(i, j).Sprite?.Name);
                Assert.Equal(Constants.neutral, game.TileImage(i, j).Color);
                Assert.Equal(Constants.default_text_color, game.TileLabel(i, j).Color);
            }
        }

        // Two letters were typed on row 1 and clearing leaves the cursor behind them, so code that
        // wants to begin again at the top has to reset it separately.
        Assert.Equal((1, 2), (Manager.currentRow, Manager.currentCol));
    }
}
