namespace Zelmar.Desktop.Services;

/// <summary>
/// The desktop's own scheduler, which starts the game's due-reminder run (<see cref="DueReminderCommand"/>)
/// at the reminders' times, also while the game is closed. One such schedule stands for the
/// user, that of the data folder whose game handed its reminders on last, so a data folder no
/// longer played leaves nothing that fires.
/// </summary>
internal interface IReminderScheduler
{
    /// <summary>
    /// Makes the desktop start the due-reminder run at each of these instants still ahead, and
    /// at no other. Returns false when no scheduler answers; then nothing of the game's is left
    /// in it, and the game shows its reminders itself while it runs.
    /// </summary>
    bool Replace(IReadOnlyList<DateTimeOffset> times);

    /// <summary>Takes the schedule away when it is still that of this data folder, whose reminders are all past.</summary>
    void Retire();

    /// <summary>
    /// After the due-reminder run of this data folder, with the instants still ahead: a scheduler
    /// that holds only the nearest of a schedule takes the next ones.
    /// </summary>
    void Renew(IReadOnlyList<DateTimeOffset> ahead);
}
