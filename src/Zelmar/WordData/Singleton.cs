using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.WordData;

/// <summary>
/// Base of a screen object that exists once: the first one created registers itself class-wide,
/// and any later one is left alive but unregistered.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static T? instance;

    protected Singleton(ILogger logger)
    {
        Logger = logger;
    }

    /// <summary>The registered object, or null when none has been created or it was destroyed.</summary>
    [SuppressMessage("Design", "CA1000", Justification = "The one instance is reached class-wide, as Singleton<WordManager>.Instance.")]
    public static T? Instance => instance;

    [SuppressMessage("Design", "CA1000", Justification = "Class-wide by design, like Instance.")]
    public static bool IsInitialized => instance is not null;

    protected ILogger Logger { get; }

    protected internal override void OnCreate()
    {
        if (instance is not null)
        {
            Logger.LogError("Singleton trying to instantiate secound instance!!!!");
            return;
        }

        instance = (T)this;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
