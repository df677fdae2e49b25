namespace Zelmar.Platform;

/// <summary>Opens an address in the system browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Asks the player for a store rating, with the store's own dialog.</summary>
public interface IStoreReviewPrompt
{
    void RequestReview();
}

/// <summary>The game's window as the game sees it.</summary>
public interface IAppWindow
{
    /// <summary>Moves the game out of the way without stopping it.</summary>
    void SendToBackground();
}

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    void SetText(string text);
}
