namespace Zelmar.Platform;

/// <summary>The short sounds of the game, each named for the moment it belongs to.</summary>
public enum SoundCue
{
    /// <summary>A letter typed into a tile.</summary>
    Letter,

    /// <summary>A tile turning over to show its colour.</summary>
    Flip,

    /// <summary>A word the game does not take.</summary>
    Refused,

    /// <summary>A game won.</summary>
    Won,

    /// <summary>A game lost.</summary>
    Lost,

    /// <summary>A word taken in the letter game.</summary>
    LetterGameWord,

    /// <summary>One of the letter game's last seconds.</summary>
    Tick,

    /// <summary>The letter game's time running out.</summary>
    TimeUp,
}
