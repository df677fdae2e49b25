using Microsoft.Extensions.Logging;
using Raylib_cs;
using Zelmar.Desktop.Linux;
using Zelmar.Platform;

namespace Zelmar.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib's audio device. The device is opened, and the sounds
/// made, on a worker thread once the window shows its first picture, so nothing on the way to
/// it waits for audio; until then, and for good on a machine with no audio device, a sound
/// asked for is not heard.
/// </summary>
internal sealed class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    // Copies of each sound that can sound at once: letters typed fast, a row's flips in the letter game.
    private const int Voices = 4;

    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly ILogger logger;
    private readonly int[] nextVoice = new int[Enum.GetValues<SoundCue>().Length];
    private Task? opening;
    private volatile Sound[][]? sounds;

    public RaylibSoundPlayer(ILogger logger)
    {
        this.logger = logger;
    }

    /// <summary>Starts opening the device; called once the window's first picture is up.</summary>
    public void Open() => opening ??= Task.Run(OpenDevice);

    public void Play(SoundCue cue)
    {
        if (sounds is not { } loaded)
        {
            return;
        }

        var voices = loaded[(int)cue];
        var voice = nextVoice[(int)cue]++ % voices.Length;
        Raylib.PlaySound(voices[voice]);
    }

    public void Dispose()
    {
        // A device that never finished opening is left to the end of the process.
        if (opening is null || !opening.ContinueWith(static _ => { }, TaskScheduler.Default).Wait(CloseWait))
        {
            return;
        }

        var loaded = sounds;
        sounds = null;
        if (loaded is null)
        {
            return;
        }

        foreach (var voices in loaded)
        {
            for (var i = 1; i < voices.Length; i++)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }

        Raylib.CloseAudioDevice();
    }

    private void OpenDevice()
    {
        try
        {
            var cues = Enum.GetValues<SoundCue>();
            var samples = cues.Select(SoundSynth.Render).ToArray();
            AlsaErrors.Silence();

            // raylib's own complaint about a missing device would be a second warning beside the game's.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                logger.LogWarning("No audio device could be opened; the game plays without sound.");
                return;
            }

            sounds = [.. samples.Select(Load)];
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            logger.LogWarning("The audio library could not be loaded ({Reason}); the game plays without sound.", e.Message);
        }
    }

    private static unsafe Sound[] Load(short[] samples)
    {
        Sound sound;
        fixed (short* data = samples)
        {
            // raylib copies the samples into a buffer of its own.
            sound = Raylib.LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            });
        }

        var voices = new Sound[Voices];
        voices[0] = sound;
        for (var i = 1; i < Voices; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }

        return voices;
    }
}
