using Zelmar.Platform;
using Zelmar.Records;

namespace Zelmar.Screen;

/// <summary>Lets the effects' sounds through to the host's player only while the player has the sound on.</summary>
internal sealed class SoundSwitch : ISoundPlayer
{
    private readonly ISoundPlayer? sounds;
    private readonly PlayerOptions options;

    public SoundSwitch(ISoundPlayer? sounds, PlayerOptions options)
    {
        this.sounds = sounds;
        this.options = options;
    }

    public void Play(SoundCue cue)
    {
        if (sounds is not null && options.Sound)
        {
            sounds.Play(cue);
        }
    }
}
