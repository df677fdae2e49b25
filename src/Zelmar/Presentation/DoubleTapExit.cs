/*
 * Turns two Back presses close together into leaving the game. Each frame OnUpdate takes a pending
 * press from backKey and counts it in click, which picks the routine to start: ClickTime for the
 * first press, ExitGame for a later one. ClickTime sets the count back to zero when its wait ends,
 * so the window runs from the first press and a second press does not extend it.
 */
using System.Collections;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Presentation;

/// <summary>Back (Escape on the bare board) once shows a toast; again within a second sends the game to the background.</summary>
public sealed class DoubleTapExit : Component
{
    public required View wrongGuessWordPopup;
    public int click;

    private const double ClickWindowSeconds = 1.0;
    private const double ExitDelaySeconds = 0.3;

    private readonly BackKey backKey;
    private readonly IAppWindow window;
    private readonly ILogger logger;

    public DoubleTapExit(BackKey backKey, IAppWindow window, ILogger<DoubleTapExit> logger)
    {
        this.backKey = backKey;
        this.window = window;
        this.logger = logger;
    }

    protected internal override void OnUpdate(double elapsedSeconds)
    {
        if (!backKey.TakePress())
        {
            return;
        }

        click++;
        Routines.Start(click > 1 ? ExitGame() : ClickTime(), click > 1 ? nameof(ExitGame) : nameof(ClickTime));
    }

    private IEnumerator ClickTime()
    {
        var toast = wrongGuessWordPopup.GetComponent<Popup>()!;
        toast.SetText("Још једном ESC за излаз.");
        toast.ShowPopupForSecounds((float)ClickWindowSeconds);
        // Waits as long as the toast stays up, so the prompt disappears about when a second press
        // stops counting.
        yield return new WaitForSeconds(ClickWindowSeconds);
        click = 0;
    }

    private IEnumerator ExitGame()
    {
        yield return new WaitForSeconds(ExitDelaySeconds);
        logger.LogInformation("ExitGame");
        window.SendToBackground();
    }
}
