namespace Zelmar.Desktop.Services;

/// <summary>Shows a notification with the desktop's notify-send.</summary>
internal sealed class NotifySend(ProgramSearchPath programs) : IReminderNotifier
{
    public const string AppName = "Зелмар";

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    public bool IsAvailable => programs.Find("notify-send") is not null;

    /// <summary>The texts come from a file the player can edit: after "--" no text can pass for an option.</summary>
    public CommandResult Show(string title, string text)
        => programs.Find("notify-send") is { } notifySend
            ? ExternalCommand.Run(notifySend, ["--app-name=" + AppName, "--", title, text], Limit)
            : new(false, "there is no notify-send");
}
