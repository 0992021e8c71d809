/*
 * Runs the progress printout on temporary data directories and checks both the JSON it writes and
 * that the directory's files stay byte for byte the same. A test prepares its own directory, takes
 * a Snapshot, prints through Print with options that went through the command-line parser, takes a
 * second Snapshot to compare, and deletes the directory in the end.
 */
using System.Text.Json;
using Pitlane.Desktop;
using Pitlane.Engine;

namespace Pitlane.Desktop.Tests;

public class PrintProgressTests
{
    [Fact]
    public void The_saved_progress_is_printed_as_one_JSON_object_and_nothing_is_written()
    {
        var dir = Directory.CreateTempSubdirectory("pitlane-progress-").FullName;
        try
        {
            // The using block closes the store before the first snapshot, so no handle held by
            // this test can change the files between the two snapshots.
            using (var store = SqlitePreferences.OpenInDataDirectory(dir))
            {
                store.SetString("SoftCurrency", """{"_value":1234}""");
                store.SetInt("session_count", 2);
                store.SetString("AllPlayTime", "00:01:05");
            }
            var options = DesktopOptions.Parse(["--headless", "--print-progress", "--data-dir", dir], out var error)!;
            Assert.Null(error);
            Assert.True(options.PrintProgress);

            var files = Snapshot(dir);
            var first = Print(options);
            using var doc = JsonDocument.Parse(first);
            var root = doc.RootElement;
            // Names are compared as a sequence, so a changed order fails as well as a missing or
            // extra property.
            Assert.Equal(new[] { "cash", "paidZones", "player", "assistants", "tutorialComplete", "sessions", "playTimeSeconds" },
                root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(new[] { "speedLevel", "capacityLevel", "speed", "capacity" }, root.GetProperty("player").EnumerateObject().Select(p => p.Name));
            Assert.Equal(new[] { "hired", "speedLevel", "capacityLevel" }, root.GetProperty("assistants").EnumerateObject().Select(p => p.Name));
            // 1234 is taken from the _value member inside the SoftCurrency string, and 65 from
            // AllPlayTime: 00:01:05 is 60 + 5 seconds.
            Assert.Equal((1234, 2, 65), (root.GetProperty("cash").GetInt32(), root.GetProperty("sessions").GetInt32(), root.GetProperty("playTimeSeconds").GetInt32()));

            // Printing starts no session and changes nothing: a second printout is the same, the files too.
            Assert.Equal(first, Print(options));
            Assert.Equal(files, Snapshot(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_unreadable_preferences_file_is_reported_as_empty_and_left_where_it_is()
    {
        var dir = Directory.CreateTempSubdirectory("pitlane-progress-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.db"), "not a database at all, but long enough to be looked at by the reader");
            var files = Snapshot(dir);
            var json = Print(DesktopOptions.Parse(["--print-progress", "--data-dir", dir], out _)!);
            Assert.Equal(0, JsonDocument.Parse(json).RootElement.GetProperty("cash").GetInt32());
            Assert.Equal(files, Snapshot(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Gives one line per file, sorted by path, with its name and content hash. An added, removed,
    /// renamed or altered file changes the string; timestamps and subdirectories do not count.
    /// </summary>
    private static string Snapshot(string dir) =>
        string.Join("\n", Directory.GetFiles(dir).Order().Select(f => $"{Path.GetFileName(f)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}"));

    private static string Print(DesktopOptions options)
    {
        var output = new StringWriter();
        Assert.Equal(0, ProgressPrinter.Run(options, output));
        return output.ToString().Trim();
    }
}
