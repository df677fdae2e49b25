using Microsoft.Extensions.Logging;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>The day whose reminders were last built; a day is built for once.</summary>
    private string remindersBuiltOn = string.Empty;

    /// <summary>For a test button: one notification a minute from now.</summary>
    public void SendNotificationTest() => gameNotificationManager.SendNotification("Naslov", "Text", 1);

    /// <summary>The game goes out of sight: what is still on its way to the store is written at once.</summary>
    public void OnPause()
    {
        logger.LogInformation("On Pause");
        preferences.Flush();
    }

    public void OnResume() => logger.LogInformation("On Resume");

    /// <summary>
    /// Builds the year of reminders once per new day. With yesterday's game left on the board
    /// the date check finds the new day every few seconds until that game is over; rebuilding
    /// each time would rewrite the whole schedule all night long.
    /// </summary>
    private void RescheduleAllNotifications()
    {
        var today = GetDateToday();
        if (today == remindersBuiltOn)
        {
            return;
        }

        remindersBuiltOn = today;
        gameNotificationManager.RescheduleAllNotifications();
    }
}
