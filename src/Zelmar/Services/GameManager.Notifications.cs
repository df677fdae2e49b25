using Microsoft.Extensions.Logging;
using Zelmar.Services;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    public GameNotificationManager gameNotificationManager = null!;

    /// <summary>For a test button: one notification a minute from now.</summary>
    public void SendNotificationTest() => gameNotificationManager.SendNotification("Naslov", "Text", 1);

    public void OnPause() => logger.LogInformation("On Pause");

    public void OnResume() => logger.LogInformation("On Resume");

    private void RescheduleAllNotifications() => gameNotificationManager.RescheduleAllNotifications();
}
