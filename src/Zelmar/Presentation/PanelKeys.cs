using Zelmar.Platform;

namespace Zelmar.Presentation;

/// <summary>
/// A panel as the keyboard works it: Escape presses its close button, Enter and Space its main
/// button (the first of <paramref name="Main"/>, in reading order, that can be pressed: the game
/// choice's daily button is waiting for its day more often than not), Tab walks over its
/// buttons. A panel without a close button leaves Escape to the Back key; one without a main
/// button takes Enter only for the button in focus.
/// </summary>
public sealed record KeyboardPanel(View View, Button? Close, IReadOnlyList<Button> Main);

/// <summary>
/// The keyboard on the panels: which panel is on top, which of its buttons has the focus ring,
/// and what Escape, Enter, Space and Tab do there. Panels are given bottom first, as they are drawn.
/// </summary>
public sealed class PanelKeys(IReadOnlyList<KeyboardPanel> panels)
{
    private readonly List<Button> buttons = [];
    private KeyboardPanel? focusPanel;
    private Button? focus;

    /// <summary>The shown panel nearest the player; null on the bare board.</summary>
    public KeyboardPanel? Topmost
    {
        get
        {
            for (var i = panels.Count - 1; i >= 0; i--)
            {
                if (panels[i].View.ActiveInHierarchy)
                {
                    return panels[i];
                }
            }

            return null;
        }
    }

    /// <summary>The button that holds the focus ring: one of the top panel's buttons that can be pressed, or none.</summary>
    public Button? Focused
        => focus is not null && focusPanel == Topmost && Pressable(focus) ? focus : null;

    /// <summary>
    /// Once a frame: a focus whose panel is no longer on top is dropped, so that a panel opened
    /// again, or uncovered again, starts without a ring, as it did the first time.
    /// </summary>
    public void Frame()
    {
        if (focusPanel is not null && focusPanel != Topmost)
        {
            focusPanel = null;
            focus = null;
        }
    }

    /// <summary>Escape: true when the top panel closed as its close button closes it; false leaves it to the Back key.</summary>
    public bool Escape() => Topmost?.Close is { } close && close.Click();

    /// <summary>Enter or Space: presses the button in focus, else the top panel's main button; true while a panel is up.</summary>
    public bool Confirm()
    {
        var top = Topmost;
        if (top is null)
        {
            return false;
        }

        (Focused ?? FirstMain(top))?.Click();
        return true;
    }

    private static Button? FirstMain(KeyboardPanel panel)
    {
        Button? first = null;
        foreach (var button in panel.Main)
        {
            if (Pressable(button) && (first is null || Order(button, panel).CompareTo(Order(first, panel)) < 0))
            {
                first = button;
            }
        }

        return first;
    }

    /// <summary>Tab (or Shift and Tab): the focus ring moves on (or back) over the top panel's buttons; false on the bare board.</summary>
    public bool MoveFocus(bool backwards)
    {
        var top = Topmost;
        if (top is null)
        {
            return false;
        }

        buttons.Clear();
        Collect(top.View, buttons);

        // The close button has its own key, so it comes last in reading order.
        buttons.Sort((a, b) => Order(a, top).CompareTo(Order(b, top)));
        if (buttons.Count == 0)
        {
            return true;
        }

        var at = Focused is { } current ? buttons.IndexOf(current) : -1;
        var next = at < 0
            ? (backwards ? buttons.Count - 1 : 0)
            : (at + (backwards ? buttons.Count - 1 : 1)) % buttons.Count;
        focusPanel = top;
        focus = buttons[next];
        top.View.Stage?.MarkDirty();
        return true;
    }

    private static bool Pressable(Button button) => button.Interactable && button.View.ActiveInHierarchy;

    private static void Collect(View view, List<Button> into)
    {
        if (!view.ActiveSelf)
        {
            return;
        }

        if (view.GetComponent<Button>() is { } button && Pressable(button))
        {
            into.Add(button);
        }

        foreach (var child in view.Children)
        {
            Collect(child, into);
        }
    }

    /// <summary>Top to bottom, then left to right, with the close button after all others.</summary>
    private static (bool Close, int Row, float X) Order(Button button, KeyboardPanel panel)
    {
        var center = ViewGeometry.Place(button.View, withEffects: false).Center;
        return (button == panel.Close, -(int)MathF.Round(center.Y / 20f), center.X);
    }
}
