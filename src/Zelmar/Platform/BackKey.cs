namespace Zelmar.Platform;

/// <summary>
/// The Back key (Escape on the desktop). The host records presses as they come; the screen
/// takes them once per frame.
/// </summary>
public sealed class BackKey
{
    private int pending;

    public void Press() => pending++;

    /// <summary>Whether the key went down since the last frame took its presses.</summary>
    public bool TakePress()
    {
        if (pending == 0)
        {
            return false;
        }

        pending--;
        return true;
    }
}
