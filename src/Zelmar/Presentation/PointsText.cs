using Zelmar.Platform;

namespace Zelmar.Presentation;

/// <summary>A points label of the letter game.</summary>
public sealed class PointsText : Component
{
    public required Label textComponent;

    public void Show(string text) => textComponent.Text = text;

    public void Hide() => textComponent.Text = string.Empty;
}
