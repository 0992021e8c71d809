using Pitlane.Engine;
using Pitlane.Engine.Raylib.Tests;
using Tarvo.IdleGame.Model;

namespace Pitlane.Desktop.Tests;

/// <summary>
/// How the program ends and how copies share a data directory, with the program run as a player or a
/// service manager runs it. Progress is a stored cash amount written before the start: it must be
/// there, unchanged, after every ending.
/// </summary>
[Collection("desktop process")]
public class AppLifecycleTests : IDisposable
{
    /// <summary>
    /// Compared as an exact string, so a changed amount and a changed format both fail.
    /// </summary>
    private const string Progress = """{"_value":1234}""";
    private readonly string _data = Directory.CreateTempSubdirectory("pitlane-life-").FullName;

    /// <summary>
    /// The store is closed before the constructor returns, so the child process finds the amount on
    /// disk and no connection of the test in its way.
    /// </summary>
    public AppLifecycleTests()
    {
        using var prefs = SqlitePreferences.OpenInDataDirectory(_data);
        prefs.SetString(SoftCurrency.SaveKey, Progress);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The huge frame count keeps a headless copy running until the test ends it; without it the
    /// default headless frame limit would apply. A window copy gets no limit.
    /// </summary>
    private string[] Args(bool headless, params string[] more) =>
        [.. headless ? new[] { "--headless", "--frames", "100000000" } : [], "--scene", "1", "--data-dir", _data, .. more];

    /// <summary>
    /// Opens the store anew, so the answer comes from disk. Call it only after the program has
    /// exited, as the tests do.
    /// </summary>
    private string StoredProgress()
    {
        using var prefs = SqlitePreferences.OpenInDataDirectory(_data);
        return prefs.GetString(SoftCurrency.SaveKey);
    }

    // Read with cat: .NET's own reads take a shared lock, which the running copy's lock refuses.
    private string LockText()
    {
        // The output is read to its end before the wait, so cat cannot block on a full pipe. Its
        // exit code is not checked, and a missing file reads as "" just like an empty one.
        using var cat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("cat", Path.Combine(_data, DataDirectoryLock.FileName)) { RedirectStandardOutput = true })!;
        var text = cat.StandardOutput.ReadToEnd();
        cat.WaitForExit();
        return text;
    }

    [SkippableTheory]
    [InlineData("TERM", true)]
    [InlineData("INT", true)]
    [InlineData("TERM", false)]
    [InlineData("INT", false)]
    public void A_signal_ends_the_program_the_clean_way_with_the_progress_kept(string signal, bool headless)
    {
        if (!headless) TestDisplay.Require();
        using var game = new RunningDesktop(Args(headless));
        // The lock is read right after this, so the program must have got far enough to hold it.
        Assert.True(game.WaitForLine("is running"), game.Errors);
        Assert.Equal(game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), LockText());

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains($"SIG{signal}: quitting", game.Errors);
        Assert.Contains("preferences saved and closed, game server stopped, data directory unlocked", game.Errors);
        // Closed, not killed: SQLite removes the write-ahead log when the last connection closes.
        Assert.False(File.Exists(Path.Combine(_data, "prefs.db-wal")), "the preferences were not closed");
        Assert.Equal("", LockText());
        Assert.Equal(Progress, StoredProgress());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_is_refused_and_touches_no_file()
    {
        using var first = new RunningDesktop(Args(headless: true));
        Assert.True(first.WaitForLine("is running"), first.Errors);
        // Its game server starts beside its first frame: the files of that start are the first copy's own.
        Assert.True(first.WaitForLine("game server on"), first.Errors);
        // Its start is counted and reported on its first frame.
        var events = Path.Combine(_data, JsonLinesAnalytics.FileName);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(events) && File.ReadAllText(events).Contains("\"session_count\"", StringComparison.Ordinal), 10_000), "the first copy reported no start");
        var before = Snapshot();

        using var second = new RunningDesktop("--headless", "--frames", "5", "--scene", "1", "--data-dir", _data);
        var exit = second.WaitForExit();

        Assert.Equal(DesktopSession.AlreadyRunningExitCode, exit);
        Assert.Contains($"Pitlane is already running with the data directory {_data}", second.Errors);
        Assert.DoesNotContain("game server on", second.Errors);
        Assert.Equal(before, Snapshot());

        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit());
        Assert.Equal(Progress, StoredProgress());
        // The refused copy did not count a start.
        using var prefs = SqlitePreferences.OpenInDataDirectory(_data);
        Assert.Equal(1, prefs.GetInt(StartApplication.SessionCountKey));
    }

    // Names of every file, and size, time and content of those the first copy does not write by itself
    // (its game server keeps its own database busy, its play time is stored every second and its
    // analytics events are appended as they come).
    private List<string> Snapshot() => Directory.GetFiles(_data).Order(StringComparer.Ordinal).Select(f =>
    {
        var name = Path.GetFileName(f);
        if (name.StartsWith(EmbeddedServer.FileName, StringComparison.Ordinal) || name.StartsWith(SqlitePreferences.FileName, StringComparison.Ordinal)
            || name == JsonLinesAnalytics.FileName) return name;
        var content = name == DataDirectoryLock.FileName ? LockText() : Convert.ToHexString(File.ReadAllBytes(f));
        return $"{name} {File.GetLastWriteTimeUtc(f):O} {content}";
    }).ToList();

    [Fact]
    public void The_lock_of_a_copy_that_was_killed_is_taken_over()
    {
        // Declared outside the block because the id is needed after the crashed process is
        // disposed.
        int killed;
        using (var crashed = new RunningDesktop(Args(headless: true)))
        {
            Assert.True(crashed.WaitForLine("is running"), crashed.Errors);
            killed = crashed.Id;
            crashed.Kill();
            crashed.WaitForExit();
        }
        // A killed process cannot clear its lock, so the old id must still be there; otherwise the
        // next copy would have nothing to take over.
        Assert.Equal(killed.ToString(System.Globalization.CultureInfo.InvariantCulture), LockText());

        using var next = new RunningDesktop("--headless", "--frames", "5", "--scene", "1", "--data-dir", _data);

        Assert.Equal(0, next.WaitForExit());
        Assert.Contains($"Took over the lock of {_data} left by process {killed}", next.Errors);
        Assert.Equal("", LockText());
        Assert.Equal(Progress, StoredProgress());
    }

    [Theory]
    [InlineData(false, "--headless", "--scene", "99")]
    [InlineData(true, "--scene", "1")]
    public void An_unknown_scene_or_a_missing_display_is_answered_before_anything_starts(bool withoutDisplay, params string[] args)
    {
        // Must not exist yet, as its absence is the proof at the end. It lies inside the test's
        // directory, so Dispose removes it should it appear.
        var fresh = Path.Combine(_data, "fresh");
        using var game = new RunningDesktop([.. args, "--data-dir", fresh], withoutDisplay);

        var exit = game.WaitForExit();

        // The two refusals differ by code: 1 for a missing display, 2 for a scene that does not
        // exist.
        Assert.Equal(withoutDisplay ? 1 : 2, exit);
        Assert.Contains(withoutDisplay ? "no display" : "there is no scene 99", game.Errors);
        Assert.DoesNotContain("game server on", game.Errors);
        Assert.False(Directory.Exists(fresh), "the data directory was set up before the check");
    }
}
