namespace Zelmar.Platform;

/// <summary>
/// Plays the game's sounds. A call returns at once: a sound that cannot be played (no audio
/// device, not ready yet) is simply not heard.
/// </summary>
public interface ISoundPlayer
{
    void Play(SoundCue cue);
}
