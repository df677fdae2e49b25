namespace Zelmar.Platform;

/// <summary>The system's way of sharing a text; it reports nothing back.</summary>
public interface IShareSheet
{
    void Share(string text, string url, string title);
}
