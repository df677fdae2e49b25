using System.Collections;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Platform.Effects;
using Zelmar.Presentation;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    public const float TRIGGER_HINTS_AFTER_SECOUND_WITHOUT_ACTION = 10.0f;

    /// <summary>True while one armed key hint waits; all three kinds share it.</summary>
    public bool backspaceHintStarted;

    public Routine? routineToShowHintOnEnter;

    /// <summary>The view next to the watch-ad button whose effect draws the eye to it.</summary>
    public View? watchAdHint;

    private const double InfoPopupPollSeconds = 1.0;

    /// <summary>Waits, and shows the hint of its kind if the player is still at the same board position.</summary>
    public IEnumerator PlayHintsIfStayOnPositionAfterSecounds(int row, int col, HintType hintType, float sec)
    {
        while (infoPopup.ActiveSelf)
        {
            yield return new WaitForSeconds(InfoPopupPollSeconds);
        }

        if (backspaceHintStarted)
        {
            yield return WaitForFrame.Instance;
            yield break;
        }

        backspaceHintStarted = true;
        yield return new WaitForSeconds(sec);
        if (currentRow == row && currentCol == col)
        {
            switch (hintType)
            {
                case HintType.RandomLetter:
                    PlayHintOnRandomKeyboardLetter();
                    break;
                case HintType.Backspace:
                    Routines.Stop(routineToShowHintOnEnter);
                    PlayHintOnBackspace();
                    break;
                default:
                    PlayHintOnEnter();
                    break;
            }
        }

        backspaceHintStarted = false;
        yield return WaitForFrame.Instance;
    }

    public void PlayHintOnRandomKeyboardLetter()
    {
        var letters = Words.letters;
        keyboardButtons[letters[newRandom().Next(letters.Length)]].ShowHint();
    }

    public void PlayHintOnEnter() => enterButton.GetComponent<KeyboardButton>()!.ShowHint();

    public void PlayHintOnBackspace() => backspaceButton.GetComponent<KeyboardButton>()!.ShowHint();

    /// <summary>Forever: every <paramref name="sec"/> seconds, on the resting screen, the watch-ad hint plays.</summary>
    public IEnumerator PlayHintEveryXSecound(float sec)
    {
        while (true)
        {
            yield return new WaitForSeconds(sec);
            if (state == GameState.FinishDaily)
            {
                PlayHintOnShowAdButton();
            }
        }
    }

    public void PlayHintOnShowAdButton() => watchAdHint?.GetComponent<FeedbackPlayer>()?.Play();

    /// <summary>Every key back to its neutral colours, at the start of each game.</summary>
    public void RemoveHintsFromKeyboard()
    {
        foreach (var key in keyboardButtons.Values)
        {
            key.UpdateStatus(Status.None);
        }
    }
}
