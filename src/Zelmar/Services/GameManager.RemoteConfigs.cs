using Microsoft.Extensions.Logging;
using Zelmar.Presentation;
using Zelmar.Services;

namespace Zelmar.GameFlow;

public sealed partial class GameManager
{
    /// <summary>The settings in force: the read defaults until the fetched document has been read, once, at the start.</summary>
    public GameSettings Settings { get; private set; } = GameSettings.Defaults;

    /// <summary>Reads the fetched settings once and puts them to use: the version gate, the header and the panel order.</summary>
    private void HandleRemoteConfigs()
    {
        Settings = GameSettings.Read(remoteConfigManager.Fetched!, Words, logger);
        if (AppVersion < Settings.RequiredVersion)
        {
            // Kept as players know it: "then" for "than" in the log line.
            logger.LogInformation("Update needed. Current version is lower then required.");
            forceUpdatePopup.GetComponent<Popup>()!.ShowPopup();
            analyticsManager.SendOpenPopup("ForceUpdatePopup");
        }

        betaHeaderText.Text = Settings.BetaHeaderText;
        SwitchClassicAndSpecialPanel(Settings.ShowClassicGameFirst);
    }
}
