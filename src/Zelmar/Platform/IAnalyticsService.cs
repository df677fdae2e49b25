namespace Zelmar.Platform;

/// <summary>
/// The analytics service: custom events with their parameters, uploaded on flush. Its tasks may
/// complete on any thread.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Initialises the platform's services for the player.</summary>
    Task InitializeAsync(string environmentName, string analyticsUserId);

    /// <summary>Which data-collection consents the player's region asks for.</summary>
    Task<IReadOnlyList<string>> CheckForRequiredConsentsAsync();

    /// <summary>Records one event; every value is an int, a bool or a string.</summary>
    void RecordEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);

    void Flush();
}

/// <summary>The consent check could not find out where the player is.</summary>
public sealed class ConsentCheckException : Exception
{
    public ConsentCheckException()
    {
    }

    public ConsentCheckException(string message)
        : base(message)
    {
    }

    public ConsentCheckException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
