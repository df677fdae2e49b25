namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// The sound systems a started game can find, as variables of its environment. A test run makes
/// no noise on a developer's desktop: by default the game finds no audio device at all, as on a
/// server. A test of the sound itself can hand it a device that takes the sound and drops it.
/// </summary>
internal static class AudioDevices
{
    private static readonly Lazy<string> Folder = new(Create);

    /// <summary>ALSA with no devices to open, and no PulseAudio or JACK server to reach.</summary>
    public static IReadOnlyDictionary<string, string> None => Pointing("none.conf");

    /// <summary>One ALSA device that takes whatever is played and drops it.</summary>
    public static IReadOnlyDictionary<string, string> Sink => Pointing("sink.conf");

    private static Dictionary<string, string> Pointing(string configuration) => new()
    {
        ["ALSA_CONFIG_PATH"] = Path.Combine(Folder.Value, configuration),
        ["PULSE_SERVER"] = "unix:" + Path.Combine(Folder.Value, "no-pulse-server"),
        ["JACK_NO_START_SERVER"] = "1",
        ["JACK_DEFAULT_SERVER"] = "zelmar-test-no-jack-server",
    };

    private static string Create()
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "audio-devices")).FullName;
        File.WriteAllText(Path.Combine(folder, "none.conf"), string.Empty);
        File.WriteAllText(Path.Combine(folder, "sink.conf"), "pcm.!default { type null }\n");
        return folder;
    }
}
