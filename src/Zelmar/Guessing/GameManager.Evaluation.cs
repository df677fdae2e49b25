namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>The Enter key: a full row in a playing state goes to evaluation once the guess rules are in.</summary>
    public void EnterClicked()
    {
        if (!AcceptsInput(state) || currentCol != WORD_LENGTH)
        {
            return;
        }
    }
}
