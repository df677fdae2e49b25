namespace Zelmar.Presentation;

/// <summary>The variant of the end-of-game panel.</summary>
public enum EndGamePopupState
{
    Won = 0,
    Lost = 1,
    WonPractice = 2,
    LostPractice = 3,
    WonCreateWordsWithLetters = 4,
    LostCreateWordsWithLetters = 5,
}
