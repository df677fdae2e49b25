namespace Zelmar.Platform;

/// <summary>
/// Behaviour attached to a view. The screen calls <see cref="OnCreate"/> when the component is
/// attached, <see cref="OnStart"/> in the first frame in which its view is active, and
/// <see cref="OnUpdate"/> in every frame after that while the view is active.
/// </summary>
public abstract class Component
{
    public View View { get; internal set; } = null!;

    internal bool Destroyed { get; set; }

    /// <summary>The routines of the screen the component lives on.</summary>
    protected RoutineRunner Routines => View.Stage?.Routines
        ?? throw new InvalidOperationException($"{GetType().Name} on {View.Name} is not on a screen.");

    /// <summary>The palette of the screen the component lives on; the light one before it is on a screen.</summary>
    protected Palette PaletteInForce => View?.Stage?.Palette ?? Palette.Light;

    /// <summary>Sets a field that changes what is drawn, and tells the screen when it did.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            if (View?.Stage is { } stage && View.ActiveInHierarchy)
            {
                stage.MarkDirty();
            }
        }
    }

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate(double elapsedSeconds)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
