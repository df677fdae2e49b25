using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>Shows the screen in the script the player chose, and again whenever the choice changes.</summary>
    private void FollowScriptOption()
    {
        ShowScript();
        Options.Changed += key =>
        {
            if (key == PlayerOptions.LatinKey)
            {
                ShowScript();
            }
        };
    }

    private void ShowScript()
    {
        if (View.Stage is { } stage)
        {
            stage.Latin = Options.Latin;
        }
    }

    /// <summary>A text the game hands out of the screen, in the script the player reads.</summary>
    private string InShownScript(string text) => Options.Latin ? SerbianLatin.Transliterate(text) : text;
}
