using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Zelmar.Desktop.Services;
using Zelmar.Records;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// Where the window stood and how big it was when the game last closed, kept in the data
/// directory so that the next start opens it there, on a screen that is still attached.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";

    // How much of the window must lie on a screen for the place to count: enough to grab and move it.
    private const int VisibleWidth = 120;
    private const int VisibleHeight = 60;


    /// <summary>The kept place; null when there is none or it cannot be read (which is reported).</summary>
    public static WindowPlacement? Load(DirectoryInfo data, ILogger logger)
    {
        var path = Path.Combine(data.FullName, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            // A few numbers; never read through a link, from a special file or past a small cap.
            var place = DataFile.ReadJson(path, 64 * 1024) is JsonObject o
                ? new WindowPlacement(Number(o, "x"), Number(o, "y"), Number(o, "width"), Number(o, "height"))
                : null;
            if (place is { Width: > 0, Height: > 0 })
            {
                return place;
            }

            logger.LogWarning("The window's place in {File} is not a place; the window opens where it would on a first start.", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException or InvalidDataException or System.Text.DecoderFallbackException)
        {
            logger.LogWarning("The window's place could not be read from {File}: {Reason}", path, e.Message);
        }

        return null;
    }

    /// <summary>Where the open window stands now; null while it is minimised, when its place means nothing.</summary>
    public static WindowPlacement? Current()
    {
        if (Raylib.IsWindowMinimized())
        {
            return null;
        }

        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Whether the window fits one of the screens attached now, and enough of it would lie on that screen.</summary>
    public static bool IsOnAScreen(WindowPlacement place, IEnumerable<(Vector2 Position, int Width, int Height)> screens)
        => screens.Any(s =>
            place.Width <= s.Width && place.Height <= s.Height
            && Math.Min(place.X + place.Width, s.Position.X + s.Width) - Math.Max(place.X, s.Position.X) >= VisibleWidth
            && Math.Min(place.Y + place.Height, s.Position.Y + s.Height) - Math.Max(place.Y, s.Position.Y) >= VisibleHeight);

    /// <summary>The screens attached now, where they stand on the desktop.</summary>
    public static IEnumerable<(Vector2 Position, int Width, int Height)> Screens()
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            yield return (Raylib.GetMonitorPosition(i), Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    public void Save(DirectoryInfo data, ILogger logger)
    {
        var path = Path.Combine(data.FullName, FileName);
        var document = new JsonObject { ["x"] = X, ["y"] = Y, ["width"] = Width, ["height"] = Height };
        try
        {
            AtomicFile.Write(path, document.ToJsonString(ReadableJson.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The window's place could not be kept in {File}: {Reason}", path, e.Message);
        }
    }

    private static int Number(JsonObject o, string name) => o[name]?.GetValue<int>() ?? throw new FormatException($"\"{name}\" is missing.");
}
