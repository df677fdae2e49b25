/*
 * Records calls to the link, review, window, clipboard and sharing services in lists and counters
 * instead of acting on them, so a test can read them back.
 */
using Zelmar.Platform;

namespace Zelmar.Tests.Harness;

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public void Open(string url) => Opened.Add(url);
}

public sealed class RecordingStoreReviewPrompt : IStoreReviewPrompt
{
    public int Requests { get; private set; }

    public void RequestReview() => Requests++;
}

public sealed class RecordingAppWindow : IAppWindow
{
    public int SentToBackground { get; private set; }

    public void SendToBackground() => SentToBackground++;
}

public sealed class RecordingClipboard : IClipboard
{
    /// <summary>
    /// Copies accumulate in call order, so the last entry is what a real clipboard would hold.
    /// </summary>
    public List<string> Texts { get; } = [];

    public void SetText(string text) => Texts.Add(text);
}

/// <summary>
/// Being a record, it compares by value, so one expected instance checks text, address and title
/// together.
/// </summary>
public sealed record SharedResult(string Text, string Url, string Title);

public sealed class RecordingShareSheet : IShareSheet
{
    public List<SharedResult> Shared { get; } = [];

    public void Share(string text, string url, string title) => Shared.Add(new SharedResult(text, url, title));
}
