using Raylib_cs;
using Zelmar.Desktop.Rendering;

namespace Zelmar.Tools.Icons;

/// <summary>
/// Writes the game's icon, as the window shows it, in the sizes desktops ask for into
/// src/Zelmar.Desktop/Assets/Icons, for the menu entry of the Linux package and the macOS
/// bundle, and the same pictures up to 256 pixels as zelmar.ico, the Windows program's icon. Run
/// it again after the logo or the window's icon changes:
///   dotnet run --project tools/Icons
/// </summary>
internal static unsafe class Program
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // Windows reads no icon picture above 256 pixels.
    private const int LargestWindowsIcon = 256;

    private static int Main()
    {
        var root = FindRepository();
        var font = File.ReadAllBytes(Path.Combine(root, "src", "Zelmar.Desktop", "Assets", "Fonts", "NotoSans-Bold.ttf"));
        var output = Path.Combine(root, "src", "Zelmar.Desktop", "Assets", "Icons");
        Directory.CreateDirectory(output);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var windowsIcon = new List<(int Size, byte[] Png)>();
        foreach (var size in Sizes)
        {
            var picture = WindowIcon.Paint(size, font);
            var file = Path.Combine(output, $"zelmar-{size}.png");
            fixed (byte* data = picture)
            {
                var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, file))
                {
                    Console.Error.WriteLine($"Could not write {file}.");
                    return 1;
                }
            }

            Console.WriteLine(file);
            if (size <= LargestWindowsIcon)
            {
                windowsIcon.Add((size, File.ReadAllBytes(file)));
            }
        }

        var ico = Path.Combine(output, "zelmar.ico");
        IcoFile.Write(ico, windowsIcon);
        Console.WriteLine(ico);
        return 0;
    }

    private static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zelmar.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("Run the tool from inside the repository.");
    }
}
