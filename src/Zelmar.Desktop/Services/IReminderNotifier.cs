namespace Zelmar.Desktop.Services;

/// <summary>The desktop's way of showing a notification.</summary>
internal interface IReminderNotifier
{
    /// <summary>Whether this desktop has a way to show one.</summary>
    bool IsAvailable { get; }

    CommandResult Show(string title, string text);
}
