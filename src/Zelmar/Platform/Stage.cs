using System.Numerics;

namespace Zelmar.Platform;

/// <summary>
/// One screen: the view tree, its components and its routines, advanced one frame at a time.
/// </summary>
public sealed class Stage
{
    private readonly List<Component> pending = [];
    private readonly List<Component> started = [];

    // The registered object of each kind that exists once per screen (see Singleton<T>). Kept
    // here, not class-wide, so that two screens side by side never see each other's objects.
    private readonly Dictionary<Type, Component> onlyOfKind = [];
    private bool animating;
    private bool dirty = true;

    public Stage(View root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
        root.Attach(this);
    }

    public View Root { get; }

    public RoutineRunner Routines { get; } = new();

    /// <summary>
    /// The colours that views painted by role take. A new palette changes the whole picture,
    /// so a host that keeps its last frame paints the next one whole.
    /// </summary>
    public Palette Palette
    {
        get;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (field != value)
            {
                field = value;
                MarkDirty();
                PaletteChanged?.Invoke(value);
            }
        }
    } = Palette.Light;

    /// <summary>Raised when a new palette is in force, for what names colours in words.</summary>
    public event Action<Palette>? PaletteChanged;

    /// <summary>
    /// Whether something is moving: an effect ran in the last frame or was started since, so
    /// the next frame must be drawn.
    /// </summary>
    public bool IsAnimating => animating;

    /// <summary>Called by an effect that changes what is drawn.</summary>
    public void MarkAnimating() => animating = true;

    /// <summary>
    /// Whether what is drawn has changed since the screen was last drawn: a shown view moved or
    /// changed, or a text, a colour or a picture. An effect on a hidden view needs frames, but
    /// no drawing.
    /// </summary>
    public bool NeedsRedraw => dirty;

    /// <summary>
    /// Whether every text is shown in Serbian Latin letters. The texts themselves stay Cyrillic,
    /// as the game compares and stores them; only what the labels show changes.
    /// </summary>
    public bool Latin
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                dirty = true;
            }
        }
    }

    /// <summary>Called by whatever changed something that is drawn.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>
    /// Where a host draws a label's text and its ink's reach: the lowest and highest corner in
    /// canvas units around the label's view centre, at the view's own scale, y up. Without a
    /// host that measures, a label is taken to fill its view.
    /// </summary>
    public Func<Label, (Vector2 Low, Vector2 High)>? TextExtent { get; set; }

    /// <summary>
    /// Raised as soon as a view is shown or hidden, before anything is drawn: for what rests
    /// while it cannot be seen and must be up to date the moment it can.
    /// </summary>
    public event Action? ShownOrHidden;

    internal void NoteShownOrHidden() => ShownOrHidden?.Invoke();

    /// <summary>The host has drawn the screen as it stands now.</summary>
    public void Drawn()
    {
        dirty = false;
        HasBeenShown = true;
    }

    /// <summary>Whether a host has drawn the screen at least once: what was never seen need not fade away.</summary>
    public bool HasBeenShown { get; private set; }

    /// <summary>
    /// One frame: components whose view became active start, active components update, then
    /// routines whose wait has ended take their next step.
    /// </summary>
    public void Frame(double elapsedSeconds)
    {
        animating = false;
        StartPending();
        for (var i = 0; i < started.Count; i++)
        {
            var component = started[i];
            if (!component.Destroyed && component.View.ActiveInHierarchy)
            {
                component.OnUpdate(elapsedSeconds);
            }
        }

        Routines.Tick(elapsedSeconds);
        started.RemoveAll(static c => c.Destroyed);
    }

    internal Component? OnlyOfKind(Type kind) => onlyOfKind.GetValueOrDefault(kind);

    internal void RegisterOnlyOfKind(Type kind, Component component) => onlyOfKind[kind] = component;

    internal void ClearOnlyOfKind(Type kind, Component component)
    {
        if (ReferenceEquals(OnlyOfKind(kind), component))
        {
            onlyOfKind.Remove(kind);
        }
    }

    internal void NoteCreated(Component component)
    {
        pending.Add(component);
        component.OnCreate();
    }

    private void StartPending()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var component = pending[i];
            if (component.Destroyed)
            {
                pending.RemoveAt(i--);
            }
            else if (component.View.ActiveInHierarchy)
            {
                pending.RemoveAt(i--);
                started.Add(component);
                component.OnStart();
            }
        }
    }
}
