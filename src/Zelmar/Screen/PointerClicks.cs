using System.Numerics;
using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>
/// Pairs the presses and releases of the pointer into clicks, at canvas points: a click counts
/// when the press and the release land on the same button, so a press on one button and a
/// release on another presses neither. A press and its release within one frame (a touchpad
/// tap) are a click like any other.
/// </summary>
public sealed class PointerClicks(Stage stage)
{
    private Button? pressed;

    /// <summary>The pointer's button went down at a canvas point.</summary>
    public void Press(Vector2 canvasPoint) => pressed = ViewGeometry.HitTest(stage.Root, canvasPoint);

    /// <summary>The pointer's button came up at a canvas point; the button this clicks, if any, for the host to click.</summary>
    public Button? Release(Vector2 canvasPoint)
    {
        var hit = ViewGeometry.HitTest(stage.Root, canvasPoint);
        var clicked = pressed is not null && hit == pressed ? hit : null;
        pressed = null;
        return clicked;
    }

    /// <summary>Forgets a press still held, for a press something else took (an ad over the game).</summary>
    public void Forget() => pressed = null;
}
