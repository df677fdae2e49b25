namespace Zelmar.GameFlow;

/// <summary>The state of the game screen. The playing states (0, 4, 7) accept keyboard input.</summary>
public enum GameState
{
    Playing = 0,
    Won = 1,
    Lost = 2,
    FinishDaily = 3,
    PlayingPractice = 4,
    WonPractice = 5,
    LostPractice = 6,
    PlayingCreateWordsWithLetters = 7,
    WonCreateWordsWithLetters = 8,
    LostCreateWordsWithLetters = 9,
}
