/*
 * Reads a command followed by option and value pairs, runs it, and reports the outcome as the exit
 * code: 0 for success, 1 for an input or output failure, 2 for a command line it cannot use. Main
 * collects the options without judging their names; Run then decides which of them the command
 * accepts.
 */
namespace Zelmar.Tools.WordLists;

internal static class Program
{
    private const string Usage = """
        Usage:
          lists --real-text FILE [--aff FILE] [--dic FILE]
              Rebuild src/Zelmar/Resources/words.txt and answers.txt.
          calendar
              Rebuild src/Zelmar.Desktop/Assets/settings.json from answers.txt.
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
            return Fail("No command given.");

        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Starts behind the command and takes two arguments at a time: "lists --real-text w.txt"
        // stores w.txt under real-text at i = 1. A name without a value is caught by the i + 1
        // test before args[i + 1] is read.
        for (var i = 1; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 == args.Length)
                return Fail($"Expected '--option value', found '{args[i]}'.");
            options[args[i][2..]] = args[i + 1];
        }

        try
        {
            // RepositoryPaths.Find throws a DirectoryNotFoundException, which is an IOException,
            // so a run outside the repository also ends in the catch below with 1.
            return Run(args[0], options);
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            // Missing packages or a malformed input file are the expected failures; a stack trace would only hide the message.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Run(string command, Dictionary<string, string> options)
    {
        switch (command)
        {
            // The guard is part of the match: an option unknown to this command skips the case and
            // ends up in default, which names it.
            case "lists" when options.Keys.All(key => key is "real-text" or "aff" or "dic"):
                if (!options.TryGetValue("real-text", out var realText))
                    return Fail("lists needs --real-text, the word list extracted from srp.traineddata.");
                ListsCommand.Run(
                    RepositoryPaths.Find(),
                    options.GetValueOrDefault("aff", ListsCommand.DefaultAffix),
                    options.GetValueOrDefault("dic", ListsCommand.DefaultDictionary),
                    realText);
                return 0;
            case "calendar" when options.Count == 0:
                CalendarCommand.Run(RepositoryPaths.Find());
                return 0;
            default:
                return Fail($"Unknown command or option: {command} {string.Join(' ', options.Keys.Select(key => "--" + key))}");
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
