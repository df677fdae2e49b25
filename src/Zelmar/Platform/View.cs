using System.Numerics;

namespace Zelmar.Platform;

/// <summary>
/// A node of the screen's retained view tree. Positions are in the parent's layout units,
/// relative to the parent's centre, with y pointing up.
/// </summary>
public sealed class View
{
    private readonly List<View> children = [];
    private readonly List<Component> components = [];

    public View(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public bool ActiveSelf
    {
        get;
        private set
        {
            if (field != value)
            {
                field = value;
                Stage?.MarkDirty();
                Stage?.NoteShownOrHidden();
            }
        }
    } = true;

    public View? Parent { get; private set; }

    public IReadOnlyList<View> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The screen this view belongs to, once it is part of one.</summary>
    public Stage? Stage { get; private set; }

    public Vector2 AnchorPosition { get; set => Set(ref field, value); }

    public Vector2 Size { get; set => Set(ref field, value); }

    /// <summary>Layout scale applied to this view and everything below it.</summary>
    public float Scale { get; set => Set(ref field, value); } = 1f;

    /// <summary>Transient draw state that effects write: an offset in this view's units.</summary>
    public Vector2 EffectOffset { get; set => Set(ref field, value); }

    /// <summary>Transient draw state that effects write: a scale on each axis around the centre.</summary>
    public Vector2 EffectScale { get; set => Set(ref field, value); } = Vector2.One;

    /// <summary>Transient draw state that effects write: opacity of the view and its children.</summary>
    public float EffectAlpha { get; set => Set(ref field, value); } = 1f;

    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active) => ActiveSelf = active;

    public void Add(View child)
    {
        ArgumentNullException.ThrowIfNull(child);
        Stage?.MarkDirty();
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        if (Stage is not null)
        {
            child.Attach(Stage);
        }
    }

    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.View = this;
        components.Add(component);
        if (Stage is not null)
        {
            Stage.NoteCreated(component);
        }

        return component;
    }

    /// <summary>The first component of the type on this view itself.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of the type on this view or below it, the view itself first.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in children)
        {
            if (child.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first view of the given name at or below this one.</summary>
    public View? Find(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (var child in children)
        {
            if (child.Find(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Removes the view from its parent and destroys its components.</summary>
    public void Destroy()
    {
        Stage?.MarkDirty();
        Parent?.children.Remove(this);
        Parent = null;
        DestroyComponents();
    }

    public override string ToString() => Name;

    // A change to a view that is not shown changes nothing on the screen.
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            if (Stage is not null && ActiveInHierarchy)
            {
                Stage.MarkDirty();
            }
        }
    }

    internal void Attach(Stage stage)
    {
        Stage = stage;
        foreach (var component in components)
        {
            stage.NoteCreated(component);
        }

        foreach (var child in children)
        {
            child.Attach(stage);
        }
    }

    private void DestroyComponents()
    {
        foreach (var child in children)
        {
            child.DestroyComponents();
        }

        foreach (var component in components)
        {
            if (!component.Destroyed)
            {
                component.Destroyed = true;
                component.OnDestroy();
            }
        }

        Stage = null;
    }
}
