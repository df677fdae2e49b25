using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zelmar.Desktop.Hosting;

/// <summary>
/// Whether the raylib library the game loads has every function the game calls. A library
/// from another raylib release, put in place of the one that ships with the game, would
/// otherwise end the game with a stack trace at the first frame that calls what it lacks.
/// </summary>
internal static class RaylibExports
{
    /// <summary>The raylib functions the program calls, by their exported names.</summary>
    public static readonly IReadOnlyList<string> Needed =
    [
        "BeginBlendMode", "BeginDrawing", "BeginScissorMode", "BeginTextureMode", "ClearBackground", "ClearWindowState", "CloseAudioDevice", "CloseWindow",
        "DrawCircleV", "DrawLineEx", "DrawRectanglePro", "DrawRectangleRec", "DrawRectangleRounded", "DrawRectangleRoundedLinesEx",
        "DrawRing", "DrawTextCodepoint", "DrawTexturePro", "DrawTriangle", "EndBlendMode", "EndDrawing", "EndScissorMode",
        "EndTextureMode", "GenImageFontAtlas", "GetCharPressed", "GetCurrentMonitor", "GetGlyphIndex", "GetKeyPressed",
        "GetMonitorCount", "GetMonitorHeight", "GetMonitorPosition", "GetMonitorWidth", "GetMouseDelta", "GetMousePosition",
        "GetScreenHeight", "GetScreenWidth", "GetWindowHandle", "GetWindowPosition", "GetWindowScaleDPI", "ImageMipmaps", "InitAudioDevice", "InitWindow",
        "IsAudioDeviceReady", "IsKeyDown", "IsMouseButtonPressed", "IsMouseButtonReleased", "IsWindowFocused",
        "IsWindowMinimized", "IsWindowReady", "IsWindowResized", "LoadFontData", "LoadRenderTexture", "LoadSoundAlias",
        "LoadSoundFromWave", "LoadTextureFromImage", "MinimizeWindow", "PlaySound", "PollInputEvents", "RestoreWindow",
        "SetClipboardText", "SetConfigFlags", "SetExitKey", "SetMouseCursor", "SetTextureFilter", "SetTraceLogLevel",
        "SetWindowFocused", "SetWindowIcons", "SetWindowMinSize", "SetWindowPosition", "SetWindowSize", "SwapScreenBuffer",
        "UnloadFont", "UnloadFontData", "UnloadImage", "UnloadRenderTexture", "UnloadSound", "UnloadSoundAlias",
        "WindowShouldClose", "rlDrawRenderBatchActive", "rlPopMatrix", "rlPushMatrix", "rlScalef", "rlSetBlendFactors",
        "rlTranslatef",
    ];

    /// <summary>What stands in the way of drawing with the raylib library the game loads; null when it has all it needs.</summary>
    public static string? Problem()
    {
        nint library;
        try
        {
            library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return $"Зелмар cannot draw its window: its raylib library could not be loaded ({e.Message}).";
        }

        return Problem(library);
    }

    /// <summary>The problem with <paramref name="library"/>, one line naming what it lacks; null when it lacks nothing.</summary>
    public static string? Problem(nint library)
    {
        var missing = Needed.Where(name => !NativeLibrary.TryGetExport(library, name, out _)).ToList();
        return missing.Count == 0
            ? null
            : $"Зелмар cannot draw its window: its raylib library is not the one it came with and lacks {string.Join(", ", missing.Take(5))}{(missing.Count > 5 ? $" and {missing.Count - 5} more" : string.Empty)}.";
    }
}
