using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.WordData;

/// <summary>
/// Base of a screen object that exists once on its screen: the first one created registers
/// itself with the screen, and any later one is left alive but unregistered. The registration
/// belongs to the screen, so screens built side by side (tests in parallel) stay apart.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private Stage? registeredOn;

    protected Singleton(ILogger logger)
    {
        Logger = logger;
    }

    protected ILogger Logger { get; }

    /// <summary>The registered object of the screen, or null when none has been created there or it was destroyed.</summary>
    [SuppressMessage("Design", "CA1000", Justification = "The one instance is asked for by kind, as WordManager.Instance(screen).")]
    public static T? Instance(Stage screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return (T?)screen.OnlyOfKind(typeof(T));
    }

    [SuppressMessage("Design", "CA1000", Justification = "Asked for by kind, like Instance.")]
    public static bool IsInitialized(Stage screen) => Instance(screen) is not null;

    protected internal override void OnCreate()
    {
        var screen = View.Stage ?? throw new InvalidOperationException($"{typeof(T).Name} was created off a screen.");
        if (screen.OnlyOfKind(typeof(T)) is not null)
        {
            Logger.LogError("Singleton trying to instantiate secound instance!!!!");
            return;
        }

        screen.RegisterOnlyOfKind(typeof(T), this);
        registeredOn = screen;
    }

    protected internal override void OnDestroy()
    {
        registeredOn?.ClearOnlyOfKind(typeof(T), this);
        registeredOn = null;
    }
}
