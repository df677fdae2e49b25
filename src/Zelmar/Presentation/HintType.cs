namespace Zelmar.Presentation;

/// <summary>The key an idle hint points at.</summary>
public enum HintType
{
    Enter = 0,
    Backspace = 1,
    RandomLetter = 2,
}
