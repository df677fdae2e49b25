using Zelmar.Platform;
using Zelmar.Presentation;

namespace Zelmar.Screen;

/// <summary>Shares by putting the result and the game's page on the clipboard, and says so on screen.</summary>
internal sealed class ClipboardShareSheet(IClipboard clipboard, Popup toast) : IShareSheet
{
    private const float ConfirmationSeconds = 2f;

    public void Share(string text, string url, string title)
    {
        clipboard.SetText(text + url);
        toast.SetText("Резултат је копиран. Налепи га где желиш!");
        toast.ShowPopupForSecounds(ConfirmationSeconds);
    }
}
