using Zelmar.Guessing;
using static Zelmar.Desktop.Tests.Window.Picture;

namespace Zelmar.Desktop.Tests.Session;

/// <summary>The colours of the screen that the session looks for.</summary>
internal static class SessionPictures
{
    // The page, and the accents of the game-choice panel.
    public static readonly (byte R, byte G, byte B) Page = (244, 245, 249);
    public static readonly (byte R, byte G, byte B) LetterGameAccent = (155, 81, 181);

    // The letter game's counter in its last ten seconds.
    public static readonly (byte R, byte G, byte B) CounterRunningOut = (200, 50, 50);

    public static readonly (byte R, byte G, byte B) Green = Rgb(Constants.green);
    public static readonly (byte R, byte G, byte B) Yellow = Rgb(Constants.yellow);
    public static readonly (byte R, byte G, byte B) Gray = Rgb(Constants.gray);

    /// <summary>The daily button while it counts down to the next daily word: light grey, with dark text.</summary>
    public static readonly (byte R, byte G, byte B) CountdownFace = (236, 237, 242);

    // The practice game washes the page with its tint.
    public static readonly (byte R, byte G, byte B) PracticePage = Blend(Rgb(Constants.background_practice), Page, Constants.background_practice.A);
}
