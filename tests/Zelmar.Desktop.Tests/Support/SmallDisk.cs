using System.Globalization;
using Zelmar.Desktop.Tests.Window;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// A tiny file system of its own (a tmpfs mount) that a test can fill up or turn read-only,
/// as a full or read-only disk does to the game. Mounting needs root; elsewhere the tests that
/// need one are skipped.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Missing = new(Probe);

    private SmallDisk(string path)
    {
        Path = path;
    }

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? WhatIsMissing => Missing.Value;

    public string Path { get; }

    public static SmallDisk Mount(string at, int kilobytes)
    {
        Directory.CreateDirectory(at);
        var size = kilobytes.ToString(CultureInfo.InvariantCulture) + "k";
        var result = ExternalTool.Run("mount", "-t", "tmpfs", "-o", $"size={size},mode=0755", "tmpfs", at);
        if (result.ExitCode != 0)
        {
            throw new InvalidOperationException($"mount of a {size} tmpfs on {at} failed: {result.Error.Trim()}");
        }

        return new SmallDisk(at);
    }

    public void MakeReadOnly() => Remount("ro");

    public void MakeWritable() => Remount("rw");

    /// <summary>Writes a filler file until the disk refuses another byte.</summary>
    public void FillUp()
    {
        var chunk = new byte[4096];
        Array.Fill(chunk, (byte)'#');
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            for (var i = 0; i < 1_000_000; i++)
            {
                filler.Write(chunk);
            }
        }
        catch (IOException)
        {
        }

        try
        {
            for (var i = 0; i < chunk.Length; i++)
            {
                filler.WriteByte((byte)'#');
            }
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        if (ExternalTool.Run("umount", Path).ExitCode != 0)
        {
            ExternalTool.Run("umount", "-l", Path);
        }
    }

    private void Remount(string mode)
    {
        var result = ExternalTool.Run("mount", "-o", $"remount,{mode}", Path);
        if (result.ExitCode != 0)
        {
            throw new InvalidOperationException($"remount {mode} of {Path} failed: {result.Error.Trim()}");
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "A small disk is a tmpfs mount, which needs Linux.";
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return "Mounting a small tmpfs disk needs root.";
        }

        var at = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"zelmar-probe-{Guid.NewGuid():N}");
        try
        {
            using var disk = Mount(at, 16);
            disk.MakeReadOnly();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return $"No small disk can be mounted here: {e.Message}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"mount cannot be run here: {e.Message}";
        }
        finally
        {
            try
            {
                Directory.Delete(at);
            }
            catch (IOException)
            {
            }
        }
    }
}
