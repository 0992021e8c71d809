/*
 * Takes a stored save through a full start and exit of the game and checks that its progress
 * survives. Progress is printed in this process before and after, and between the two a headless
 * child process plays the garage on the same data directory. The first print must equal the stored
 * JSON, and the second may differ only in the session count and play time.
 */
using System.Diagnostics;
using Pitlane.Desktop;

namespace Pitlane.Desktop.Tests;

/// <summary>A save written by the previous release (Fixtures/release-save.*) loads in this game with its progress whole.</summary>
[Collection("desktop process")]
public class SaveUpgradeTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>
    /// Runs the progress printer in this process on the given directory and returns its trimmed
    /// output, failing unless it reports 0.
    /// </summary>
    private static string Progress(string dir)
    {
        var output = new StringWriter();
        Assert.Equal(0, ProgressPrinter.Run(DesktopOptions.Parse(["--print-progress", "--data-dir", dir], out _)!, output));
        return output.ToString().Trim();
    }

    [Fact]
    public async Task The_previous_release_save_plays_on_with_its_cash_zones_levels_and_hires()
    {
        var dir = Directory.CreateTempSubdirectory("pitlane-save-upgrade-").FullName;
        try
        {
            // The run writes to its save, so it gets a copy in a temporary directory and the
            // fixture stays as it was.
            File.Copy(Fixture("release-save.db"), Path.Combine(dir, "prefs.db"));
            var expected = File.ReadAllText(Fixture("release-save.progress.json")).Trim();
            Assert.Equal(expected, Progress(dir));

            // The garage is built from it and saved again on exit: nothing of it is reset.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pitlane.Desktop.dll"), "--headless", "--scene", "1", "--frames", "120", "--data-dir", dir, "--Backend:Embedded=false" })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            // Reading of standard output starts before standard error is awaited; otherwise a full
            // pipe could block the child and neither would end.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = await p.StandardError.ReadToEndAsync();
            await stdout;
            await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(2)).Token);
            Assert.True(p.ExitCode == 0, stderr);
            Assert.DoesNotContain("corrupt", stderr, StringComparison.OrdinalIgnoreCase);
            // The run itself is one more start and some play time; everything else is as it was.
            var before = System.Text.Json.Nodes.JsonNode.Parse(expected)!.AsObject();
            var after = System.Text.Json.Nodes.JsonNode.Parse(Progress(dir))!.AsObject();
            Assert.Equal((int)before["sessions"]! + 1, (int)after["sessions"]!);
            Assert.True((double)after["playTimeSeconds"]! >= (double)before["playTimeSeconds"]!);
            // Both counters were checked above and must go from both sides, since the comparison
            // below is of the whole JSON text, property order included.
            foreach (var counter in new[] { "sessions", "playTimeSeconds" })
            {
                before.Remove(counter);
                after.Remove(counter);
            }
            Assert.Equal(before.ToJsonString(), after.ToJsonString());
        }
        finally
        {
            // Pooled connections can keep the database file open after use, which would stop the
            // directory from being deleted on some systems.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
