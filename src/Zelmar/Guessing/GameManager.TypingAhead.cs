namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    // Stand for Enter and Backspace among the letters typed ahead.
    private const char EnterTypedAhead = '\r';
    private const char BackspaceTypedAhead = '\b';

    // What was typed while a row is revealed, in order: letters, and the Enter (with any
    // Backspace after it) that ends the next row. It is played into the board when the reveal
    // is over, as if typed then, so a fast typist's next row is checked as typed.
    private readonly List<char> typedAhead = new(WORD_LENGTH + 1);

    /// <summary>A letter typed during a reveal waits, up to a row's worth since the last Enter.</summary>
    private void TypeLetterAhead(char letter)
    {
        if (AcceptsInput(state) && LettersTypedAhead().Length < WORD_LENGTH)
        {
            typedAhead.Add(letter);
        }
    }

    /// <summary>
    /// Enter typed during a reveal waits when it ends letters typed ahead; pressed again on the
    /// row being revealed, it does nothing. No more rows wait than the board has left.
    /// </summary>
    private void TypeEnterAhead()
    {
        if (AcceptsInput(state) && typedAhead.Count > 0 && IsLetter(typedAhead[^1]) && typedAhead.Count(IsEnter) < NUMBER_OF_ROWS - 1 - currentRow)
        {
            typedAhead.Add(EnterTypedAhead);
        }
    }

    /// <summary>
    /// Backspace during a reveal takes back the last letter typed ahead, never one of the row
    /// being revealed; after a waiting Enter it waits too, for the row that Enter may refuse.
    /// </summary>
    private void TypeBackspaceAhead()
    {
        if (typedAhead.Count == 0)
        {
            return;
        }

        if (IsLetter(typedAhead[^1]))
        {
            typedAhead.RemoveAt(typedAhead.Count - 1);
        }
        else if (typedAhead.Count - 1 - typedAhead.LastIndexOf(EnterTypedAhead) < WORD_LENGTH)
        {
            typedAhead.Add(BackspaceTypedAhead);
        }
    }

    /// <summary>The letters typed ahead since the last Enter typed ahead: those the next Enter will check.</summary>
    private string LettersTypedAhead()
    {
        var from = typedAhead.LastIndexOf(EnterTypedAhead) + 1;
        return new string([.. typedAhead.Skip(from).Where(IsLetter)]);
    }

    /// <summary>
    /// The revealed row left the game going: what was typed meanwhile is typed now, in order.
    /// An Enter among it that starts another reveal leaves the rest waiting again.
    /// </summary>
    private void TypeWhatWasTypedAhead()
    {
        var typed = typedAhead.ToArray();
        typedAhead.Clear();
        if (endOfGame is not null)
        {
            return;
        }

        foreach (var c in typed)
        {
            switch (c)
            {
                case EnterTypedAhead:
                    EnterClicked();
                    break;
                case BackspaceTypedAhead:
                    BackspaceClicked();
                    break;
                default:
                    ButtonClicked(c);
                    break;
            }
        }
    }

    private static bool IsLetter(char c) => c is not (EnterTypedAhead or BackspaceTypedAhead);

    private static bool IsEnter(char c) => c == EnterTypedAhead;
}
