/*
 * Builds the board's tiles, points labels and on-screen keys, and turns key presses into edits of
 * the current row. A key's listener counts the press and calls its handler, which works on the
 * tile at the shared cursor, currentRow and currentCol. While a row is being revealed, the
 * handlers queue input instead, and the queue is later replayed through these same handlers.
 * InitMainPanel has to fill the board before a handler or ClearBoard can reach a tile.
 */
using System.Numerics;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Presentation;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    private const float TileSpacing = 220f;

    /// <summary>A letter key was pressed: the letter goes into the next tile of the current row.</summary>
    public void ButtonClicked(char c)
    {
        if (revealing)
        {
            // The row being revealed is out of reach; the letter waits for the next row.
            TypeLetterAhead(c);
            return;
        }

        // currentCol is the next empty tile, so it runs from 0 to WORD_LENGTH; at WORD_LENGTH the
        // row is full and a further letter is dropped.
        if (AcceptsInput(state) && currentCol <= WORD_LENGTH - 1)
        {
            CellAt(currentRow, currentCol).setText(c.ToString());
            currentCol++;
        }

        if (currentCol == WORD_LENGTH && currentRow != NUMBER_OF_ROWS)
        {
            routineToShowHintOnEnter = Routines.Start(
                PlayHintsIfStayOnPositionAfterSecounds(currentRow, WORD_LENGTH, HintType.Enter, TRIGGER_HINTS_AFTER_SECOUND_WITHOUT_ACTION),
                nameof(PlayHintsIfStayOnPositionAfterSecounds));
        }
    }

    /// <summary>Takes the last letter of the current row back; on a full row it first clears the row's marking.</summary>
    public void BackspaceClicked()
    {
        if (!AcceptsInput(state))
        {
            return;
        }

        if (revealing)
        {
            TypeBackspaceAhead();
            return;
        }

        // A refused word leaves its full row marked Wrong. The marking has to go before the cursor
        // steps back, because afterwards the row no longer counts as full.
        if (currentCol == WORD_LENGTH)
        {
            for (var j = 0; j < WORD_LENGTH; j++)
            {
                CellAt(currentRow, j).UpdateStatus(Status.None, true);
            }
        }

        // The cursor stands one past the last letter, so it moves first: from 3 it goes to 2 and
        // tile 2 is emptied. At 0 nothing happens, which keeps the accepted rows above out of
        // reach.
        if (currentCol > 0)
        {
            currentCol--;
            CellAt(currentRow, currentCol).setText(string.Empty);
        }
    }

    public string getWordOnCurrentRow() => getWordOnRow(currentRow);

    public string getWordOnRow(int row) => Board.WordOnRow(row);

    /// <summary>Empties every tile and puts it back to no status; the cursor stays where it is.</summary>
    public void ClearBoard()
    {
        for (var i = 0; i < NUMBER_OF_ROWS; i++)
        {
            for (var j = 0; j < WORD_LENGTH; j++)
            {
                var cell = CellAt(i, j);

                // A flip still under way would otherwise finish in the old row's colour on the new board.
                cell.StopEffects();
                cell.setText(string.Empty);
                cell.UpdateStatus(Status.None, true);
            }
        }
    }

    internal Cell CellAt(int row, int col) => board[row, col].GetComponent<Cell>()
        ?? throw new InvalidOperationException($"The tile letter({row},{col}) has no cell.");

    private static Label LabelOf(View view) => view.GetComponentInChildren<Label>()
        ?? throw new InvalidOperationException($"The view {view.Name} has no label.");

    private void InitKeyboard()
    {
        var layout = Words.keyboardLetter;
        for (var i = 0; i < layout.GetLength(0); i++)
        {
            var row = keyboardRows[i];
            if (i == 2)
            {
                enterButton = enterButtonTemplate.Instantiate(row);
                LabelOf(enterButton).Text = "ENTER";
                ButtonOf(enterButton).AddListener(() =>
                {
                    // Counted here and not in the handler, so that typed-ahead input, replayed by
                    // calling the handler directly, is not counted a second time.
                    keyPresses++;
                    EnterClicked();
                });
            }

            for (var j = 0; j < layout.GetLength(1); j++)
            {
                // Declared inside the loop so that each listener captures its own letter.
                var c = layout[i, j];
                // '~' marks a place in the layout without a letter: it gets no key and no entry in
                // keyboardButtons.
                if (c == '~')
                {
                    continue;
                }

                var key = buttonTemplate.Instantiate(row);
                LabelOf(key).Text = c.ToString();
                ButtonOf(key).AddListener(() =>
                {
                    keyPresses++;
                    ButtonClicked(c);
                });
                // Add throws on a repeated letter, so the layout may hold each letter only once.
                // Row colouring finds its keys through this map.
                keyboardButtons.Add(c, key.GetComponent<KeyboardButton>()
                    ?? throw new InvalidOperationException("A letter key has no keyboard button."));
            }

            if (i == 2)
            {
                backspaceButton = backspaceButtonTemplate.Instantiate(row);
                ButtonOf(backspaceButton).AddListener(() =>
                {
                    keyPresses++;
                    BackspaceClicked();
                });
            }
        }
    }

    private void InitMainPanel()
    {
        for (var i = 0; i < NUMBER_OF_ROWS; i++)
        {
            for (var j = 0; j < WORD_LENGTH; j++)
            {
                var tile = letterTemplate.Instantiate(mainPanel);
                // With five columns, x runs -440, -220, 0, 220, 440, centred on 0; y starts at 440
                // and drops 220 per row.
                tile.AnchorPosition = new Vector2((TileSpacing * j) - 440f, 440f - (TileSpacing * i));
                LabelOf(tile).Text = string.Empty;
                tile.Name = $"letter({i},{j})";
                (tile.GetComponent<Cell>() ?? throw new InvalidOperationException("A tile has no cell.")).Bind(Board, i, j);
                board[i, j] = tile;
            }

            var points = pointsTemplate.Instantiate(mainPanel);
            // One column past the last tile: 220 * 5 - 440 = 660 for five letters, level with its
            // row.
            points.AnchorPosition = new Vector2((TileSpacing * WORD_LENGTH) - 440f, 440f - (TileSpacing * i));
            LabelOf(points).Text = string.Empty;
            points.Name = $"point({i})";
            pointsRow[i] = points;
        }
    }

    private static Button ButtonOf(View view) => view.GetComponent<Button>()
        ?? throw new InvalidOperationException($"The key {view.Name} has no button.");
}
