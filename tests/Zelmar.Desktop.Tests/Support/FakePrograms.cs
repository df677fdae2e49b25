using Zelmar.Desktop.Services;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// A folder of stand-ins for the desktop's programs (notify-send, systemctl, gdbus, the clipboard
/// tools, xdg-open): each records its arguments, one call a line with the arguments apart by
/// tabs, and answers as the test says.
/// </summary>
internal sealed class FakePrograms
{
    private readonly string folder;

    public FakePrograms(string folder)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
    }

    public ProgramSearchPath SearchPath => new(folder);

    public string PathOf(string program) => Path.Combine(folder, program);

    /// <summary>
    /// A program that records its call, prints the output and then ends with the exit code, saying
    /// the complaint on its error stream; with <paramref name="only"/> given, only a call with that
    /// argument fails. One that hangs answers nothing for a minute. With <paramref name="keepsFileAfter"/>
    /// given, it copies the file named by the argument after that one (see <see cref="Kept"/>).
    /// </summary>
    public FakePrograms Add(string program, int exitCode = 0, string complaint = "", string only = "", bool hangs = false, string output = "", string keepsFileAfter = "")
    {
        var script = PathOf(program);

        // The script is put in place by a program of its own. A file this process has open for
        // writing is open too in a child that another test forks meanwhile, until that child
        // starts its program, and the system refuses to run a file open for writing ("Text file busy").
        var source = script + ".source";
        File.WriteAllText(source, $$"""
            #!/bin/sh
            { printf '%s' "{{program}}"; for a in "$@"; do printf '\t%s' "$a"; done; printf '\n'; } >> "{{Log(program)}}"
            {{(keepsFileAfter.Length == 0 ? string.Empty : $"previous=; for a in \"$@\"; do [ \"$previous\" = '{keepsFileAfter}' ] && cp \"$a\" \"{Kept(program)}\"; previous=$a; done")}}
            {{(only.Length == 0 ? string.Empty : $"case \" $* \" in *\" {only} \"*) ;; *) exit 0 ;; esac")}}
            {{(hangs ? "sleep 60" : string.Empty)}}
            [ -n '{{output}}' ] && echo '{{output}}'
            [ -n '{{complaint}}' ] && echo '{{complaint}}' >&2
            exit {{exitCode}}

            """);
        var copied = Window.ExternalTool.Run("cp", source, script);
        if (copied.ExitCode != 0)
        {
            throw new IOException($"cp {source} {script} failed: {copied.Error.Trim()}");
        }

        File.Delete(source);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return this;
    }

    /// <summary>Every call of the program so far, each as its list of arguments.</summary>
    public IReadOnlyList<string[]> Calls(string program)
        => File.Exists(Log(program)) ? [.. File.ReadAllLines(Log(program)).Select(static line => line.Split('\t')[1..])] : [];

    /// <summary>The file the program was last handed, as it was then.</summary>
    public string Kept(string program) => Path.Combine(folder, program + ".kept");

    private string Log(string program) => Path.Combine(folder, program + ".calls");
}
