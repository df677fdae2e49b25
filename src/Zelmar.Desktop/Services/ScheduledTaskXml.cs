using System.Globalization;
using System.Text;
using System.Xml;

namespace Zelmar.Desktop.Services;

/// <summary>
/// The definition of the game's Task Scheduler task, as schtasks reads it with /XML: a time
/// trigger at each instant, in UTC so that no time zone or clock change can move it, and one
/// action that runs the game's due-reminder option. Every text goes through an XML writer, so
/// nothing in a path can end an element or add one. A run missed while the machine was off or
/// asleep is not made up later, and a run is stopped after a minute.
/// </summary>
internal static class ScheduledTaskXml
{
    /// <summary>Task Scheduler takes no more triggers in one task.</summary>
    public const int MaxTriggers = 48;

    public const string Namespace = "http://schemas.microsoft.com/windows/2004/02/mit/task";

    /// <summary>Schtasks reads a definition reliably only in UTF-16 with its byte order mark.</summary>
    public static readonly UnicodeEncoding Encoding = new(bigEndian: false, byteOrderMark: true);

    /// <summary>
    /// The definition; <paramref name="marker"/> goes into its description so that a later run can
    /// tell the task of its data folder from that of another. Throws <see cref="ArgumentException"/>
    /// for a path Task Scheduler would not take as given: one that is not absolute, has a quote or a
    /// control character, or has a percent sign, which Task Scheduler would take for an
    /// environment variable and has no escape for.
    /// </summary>
    public static string Definition(IReadOnlyList<DateTimeOffset> times, DueReminderCommand command, string marker)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(command);
        var program = command.Program[0];
        var arguments = Arguments([.. command.Program.Skip(1), .. command.Options]);
        foreach (var path in (IEnumerable<string>)[.. command.Program, command.DataDirectory])
        {
            CheckPath(path);
        }

        var text = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, CheckCharacters = true };
        using (var xml = XmlWriter.Create(text, settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("Task", Namespace);
            xml.WriteAttributeString("version", "1.2");
            xml.WriteStartElement("RegistrationInfo");
            xml.WriteElementString("Description", $"Зелмар: shows the reminder of the daily word that is due ({marker})");
            xml.WriteEndElement();

            xml.WriteStartElement("Triggers");
            foreach (var time in times.Select(static t => t.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).Take(MaxTriggers))
            {
                xml.WriteStartElement("TimeTrigger");
                xml.WriteElementString("StartBoundary", time);
                xml.WriteElementString("Enabled", "true");
                xml.WriteEndElement();
            }

            xml.WriteEndElement();

            xml.WriteStartElement("Principals");
            xml.WriteStartElement("Principal");
            xml.WriteAttributeString("id", "Author");
            xml.WriteElementString("LogonType", "InteractiveToken");
            xml.WriteElementString("RunLevel", "LeastPrivilege");
            xml.WriteEndElement();
            xml.WriteEndElement();

            xml.WriteStartElement("Settings");
            foreach (var (name, value) in (ReadOnlySpan<(string, string)>)[
                ("MultipleInstancesPolicy", "IgnoreNew"),
                ("DisallowStartIfOnBatteries", "false"),
                ("StopIfGoingOnBatteries", "false"),
                ("StartWhenAvailable", "false"),
                ("WakeToRun", "false"),
                ("ExecutionTimeLimit", "PT1M"),
                ("Enabled", "true"),
            ])
            {
                xml.WriteElementString(name, value);
            }

            xml.WriteEndElement();

            xml.WriteStartElement("Actions");
            xml.WriteAttributeString("Context", "Author");
            xml.WriteStartElement("Exec");
            xml.WriteElementString("Command", program);
            xml.WriteElementString("Arguments", arguments);
            xml.WriteEndElement();
            xml.WriteEndElement();
            xml.WriteEndElement();
        }

        return text.ToString();
    }

    /// <summary>
    /// A Windows command line of the words, read back word by word as given: each is quoted, and
    /// the backslashes before its closing quote are doubled. No word holds a quote (see <see cref="Definition"/>).
    /// </summary>
    private static string Arguments(IEnumerable<string> words)
    {
        ArgumentNullException.ThrowIfNull(words);
        var line = new StringBuilder();
        foreach (var word in words)
        {
            var trailing = word.Length - word.TrimEnd('\\').Length;
            line.Append(line.Length == 0 ? string.Empty : " ").Append('"').Append(word).Append('\\', trailing).Append('"');
        }

        return line.ToString();
    }

    private static void CheckPath(string path)
    {
        if (!Path.IsPathFullyQualified(path) || path.Any(static c => char.IsControl(c) || c is '"' or '%'))
        {
            throw new ArgumentException($"Task Scheduler cannot be given the path {Platform.LogText.Outside(path)}", nameof(path));
        }
    }
}
