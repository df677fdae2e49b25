namespace Zelmar.Platform;

/// <summary>A prepared view from which fresh copies are made at run time.</summary>
public sealed class ViewTemplate(Func<View> make)
{
    /// <summary>Makes a new copy as the last child of <paramref name="parent"/>.</summary>
    public View Instantiate(View parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var view = make();
        parent.Add(view);
        return view;
    }
}
