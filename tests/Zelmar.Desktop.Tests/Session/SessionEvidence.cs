using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;
using Zelmar.Desktop.Tests.Window;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>
/// What a session leaves behind: a numbered screenshot for each thing it looked at, and a log
/// of its steps with the time since the start. A failing session keeps the screenshots in a
/// folder of its own, as PNG where ImageMagick is at hand, else as the screenshots themselves.
/// </summary>
internal sealed class SessionEvidence(string work, ITestOutputHelper output)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int shots;

    public TimeSpan Elapsed => clock.Elapsed;

    /// <summary>The file name, without extension, of the next screenshot of the session.</summary>
    public string NextShot(string name) => $"{++shots:000}-{name}";

    public void Log(string line)
        => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{clock.Elapsed.TotalSeconds,6:0.0} s] {line}"));

    /// <summary>Copies every screenshot of the session to a new folder beside the tests and returns its path.</summary>
    public string Keep()
    {
        var folder = Path.Combine(
            AppContext.BaseDirectory,
            "session-screenshots",
            DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var convert = ExternalTool.IsOnPath("convert");
        foreach (var shot in Directory.GetFiles(work, "*.xwd").Order(StringComparer.Ordinal))
        {
            var png = Path.Combine(folder, Path.ChangeExtension(Path.GetFileName(shot), ".png"));
            if (!convert || ExternalTool.Run("convert", shot, png).ExitCode != 0 || !File.Exists(png))
            {
                File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
            }
        }

        return folder;
    }
}
