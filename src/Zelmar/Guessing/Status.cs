namespace Zelmar.Guessing;

/// <summary>The state of a tile or a key.</summary>
public enum Status
{
    /// <summary>Right letter in the right place.</summary>
    Green = 0,

    /// <summary>In the word, at another place.</summary>
    Yellow = 1,

    /// <summary>Not in the word, or no unmatched copy of it left.</summary>
    Gray = 2,

    /// <summary>Not evaluated.</summary>
    None = 3,

    /// <summary>A tile of a word that was not accepted; keys ignore it.</summary>
    Wrong = 4,
}
