using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.Services;

/// <summary>Initialises the analytics service for the player and sends the game's events.</summary>
public sealed class AnalyticsManager : Component
{
    public EventParameters guessEventParameter = new();

    private readonly IAnalyticsService service;
    private readonly ILogger logger;

    public AnalyticsManager(IAnalyticsService service, ILogger<AnalyticsManager> logger)
    {
        this.service = service;
        this.logger = logger;
    }

    /// <summary>Starts the initialisation and returns at once; the game never waits for it.</summary>
    public void Initialize(string userId) => _ = InitializeAsync(userId);

    public void SendCustomEvent(string eventName, EventParameters parameters)
    {
        logger.LogInformation("Custom event sent: [{EventName}]", eventName);
        service.RecordEvent(eventName, parameters);
        service.Flush();
    }

    public void ResetGuessEventParameter() => guessEventParameter = new EventParameters();

    /// <summary>Adds a parameter to the guess unless it already has one of that name; the first value stays.</summary>
    public void addGuessEventParameter(string name, object value)
    {
        if (!guessEventParameter.Contains(name))
        {
            guessEventParameter.AddValue(name, value);
        }
    }

    public void SendGuessEvent() => SendCustomEvent("zelmarGuess", guessEventParameter);

    public void SendStartGameEvent(bool isDaily, string word, string date) => SendCustomEvent(
        "zelmarStartGame",
        new EventParameters()
            .Add("zelmarIsDailyGame", isDaily)
            .Add("zelmarCorrectWord", word)
            .Add("zelmarDate", date));

    public void SendEndGameEvent(bool isDaily, string word, string date, int totalTries, bool isWon) => SendCustomEvent(
        "zelmarEndGame",
        new EventParameters()
            .Add("zelmarIsDailyGame", isDaily)
            .Add("zelmarCorrectWord", word)
            .Add("zelmarDate", date)
            .Add("zelmarTotalTries", totalTries)
            .Add("zelmarIsWon", isWon));

    /// <summary>Sends the opening of a panel under its name.</summary>
    public void SendOpenPopup(string popupName)
        => SendCustomEvent("zelmarOpenPopup", new EventParameters().Add("zelmarPopupName", popupName));

    public void SendClosePopup(string popupName)
        => SendCustomEvent("zelmarClosePopup", new EventParameters().Add("zelmarPopupName", popupName));

    private async Task InitializeAsync(string userId)
    {
        try
        {
            await service.InitializeAsync("production", userId).ConfigureAwait(false);
            try
            {
                // The answer is not used: the game asks for no consent and offers no opt-in.
                _ = await service.CheckForRequiredConsentsAsync().ConfigureAwait(false);
            }
            catch (ConsentCheckException)
            {
                logger.LogInformation("Something went wrong when checking the GeoIP, check the e.Reason and handle appropriately");
                return;
            }

            logger.LogInformation("The analytics services are initialised.");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "The analytics services could not be initialised.");
            throw;
        }
    }
}
