using System.Globalization;
using System.Text.Json.Nodes;
using Xunit;
using Zelmar.Desktop.Services;
using Zelmar.Desktop.Tests.Window;

namespace Zelmar.Desktop.Tests.Windows;

/// <summary>
/// The reminders of the installed Windows game under wine: the first start hands the year's
/// schedule to Task Scheduler through the system's schtasks, the due-reminder run shows its
/// reminder in the notification area, and the uninstaller takes the task away. Wine's schtasks
/// takes a task definition and keeps the task, but keeps neither its triggers nor its action
/// and answers a query with nothing: that the task fires is Windows' part, beyond these tests.
/// </summary>
public sealed class WindowsRemindersTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [WineFact]
    public void The_installed_game_hands_its_reminders_to_one_task_of_the_user_shows_the_due_one_and_the_uninstaller_takes_the_task_away()
    {
        if (Wine.WhatIsMissing is { } missing)
        {
            Assert.Fail($"{missing} ({Wine.RequireVariable}={Environment.GetEnvironmentVariable(Wine.RequireVariable)})");
        }

        var installer = WindowsPackages.Installer;
        using var server = PrivateXServer.Start();
        using var windows = WinePrefix.Create(server.Display);
        var installed = windows.Run(installer, Timeout, "/S");
        Assert.True(installed.ExitCode == 0, $"The silent install failed ({installed.ExitCode}): {installed.Error}");
        var folder = Path.Combine(windows.LocalAppData, "Programs", "Zelmar");
        var program = Path.Combine(folder, "zelmar.exe");
        var task = Path.Combine(windows.Prefix, "drive_c", "windows", "system32", "tasks", WindowsReminderTask.TaskNameFor(Path.GetFileName(windows.UserFolder))!);

        // The windowed program writes what it says to the log of its data folder.
        var first = windows.Run(program, Timeout, "--exit-after", "3", "--verbose");
        var log = File.ReadAllText(Path.Combine(windows.LocalAppData, "zelmar", "zelmar.log"));
        Assert.True(first.ExitCode == 0, $"The first start failed ({first.ExitCode}): {log}");
        Assert.Contains($"Task Scheduler shows the next {ScheduledTaskXml.MaxTriggers} of the", log, StringComparison.Ordinal);
        Assert.True(File.Exists(task), $"No task {Path.GetFileName(task)} after the first start: {log}");
        Assert.False(File.Exists(Path.Combine(windows.LocalAppData, "zelmar", WindowsReminderTask.DefinitionFile)), "The task's definition was left in the data folder.");

        var due = Directory.CreateDirectory(Path.Combine(windows.Prefix, "drive_c", "due")).FullName;
        var now = DateTime.Now;
        File.WriteAllText(Path.Combine(due, ReminderFile.FileName), new JsonObject
        {
            ["nextId"] = 3,
            ["reminders"] = new JsonArray(Reminder(1, "Нови дан, нова реч", now.AddSeconds(-2)), Reminder(2, "Хеј", now.AddDays(1))),
        }.ToJsonString());
        var shown = windows.Run(program, Timeout, DueReminderCommand.Option, "--data-dir", windows.WindowsPath(due), "--verbose");
        Assert.True(shown.ExitCode == 0, $"The due-reminder run failed ({shown.ExitCode}): {shown.Output}{shown.Error}");
        Assert.Contains("Reminder 1 is shown", shown.Error, StringComparison.Ordinal);

        var removed = windows.Run(Path.Combine(folder, "uninstall.exe"), Timeout, "/S");
        Assert.True(removed.ExitCode == 0, $"The silent uninstall failed ({removed.ExitCode}): {removed.Error}");
        Assert.True(windows.WaitUntilIdle(Timeout), "The uninstaller did not finish.");
        Assert.False(File.Exists(task), "The uninstaller left the reminder task.");
    }

    private static JsonObject Reminder(int id, string title, DateTime at) => new()
    {
        ["id"] = id,
        ["channel"] = "channel_id",
        ["title"] = title,
        ["text"] = "Можеш ли да погодиш данашњу реч?",
        ["fireTime"] = at.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
    };
}
