/*
 * Tests how SqlitePreferences opens a file that is damaged or was left behind by a killed process.
 * A damaged file has to be kept under another name while an empty store takes its place, and
 * WriteBrokenFile produces the two kinds of damage. The kill test runs a separate program against
 * the same path, because a process cannot kill itself and then check the result.
 */
using System.Diagnostics;

namespace Pitlane.Engine.Tests;

/// <summary>What the SQLite store does with files it did not close cleanly or cannot read.</summary>
public sealed class SqlitePreferencesRecoveryTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public static TheoryData<string> BrokenFiles => new() { "garbage", "truncated" };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_moved_aside_with_an_error_and_a_fresh_store_starts(string damage)
    {
        var path = _directory.File("prefs.db");
        var broken = WriteBrokenFile(path, damage);

        SqlitePreferences prefs;
        // Subscribes before the store is created, because the messages are logged during
        // construction. The path in the expected text tells them apart from lines of parallel
        // tests.
        using (var log = new LogWatch())
        {
            prefs = new SqlitePreferences(path);
            Assert.True(log.Has(LogLevel.Error, $"Preferences file '{path}' cannot be read"));
            Assert.True(log.Has(LogLevel.Error, $"moved it to '{prefs.MovedAsidePath}'"));
        }

        using (prefs)
        {
            Assert.NotNull(prefs.MovedAsidePath);
            Assert.StartsWith(path + ".corrupt-", prefs.MovedAsidePath);
            // The moved file must match byte for byte, so its content remains available for a
            // later rescue.
            Assert.Equal(broken, File.ReadAllBytes(prefs.MovedAsidePath!));
            // The truncated file was built with this key, so its absence shows that the new store
            // starts empty.
            Assert.False(prefs.HasKey("int.0"));
            prefs.SetInt("fresh", 5);
        }

        using var reopened = new SqlitePreferences(path);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(5, reopened.GetInt("fresh"));
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_gets_its_own_name()
    {
        var path = _directory.File("prefs.db");
        WriteBrokenFile(path, "garbage");
        // Opening moves the garbage aside and puts a fresh store at the path; closing it at once
        // lets the next call overwrite that file.
        using (var first = new SqlitePreferences(path))
        {
        }
        WriteBrokenFile(path, "garbage");
        using var second = new SqlitePreferences(path);

        Assert.Equal(2, Directory.GetFiles(_directory.Path, "prefs.db.corrupt-*").Length);
    }

    [Fact]
    public async Task Preferences_survive_a_SIGKILL_of_the_process_that_set_them()
    {
        const int keys = 50;
        var path = _directory.File("prefs.db");
        var child = Path.Combine(AppContext.BaseDirectory, "Pitlane.Engine.Tests.PrefsChild.dll");
        // The dotnet command line sets DOTNET_HOST_PATH for processes it starts; otherwise the
        // dotnet found on the PATH is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(keys.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using (var process = Process.Start(start)!)
        {
            try
            {
                // Turns a hanging child into a failed test after 60 seconds.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
                Assert.True(line == "ready", $"the child said '{line}' instead of ready");
            }
            finally
            {
                // Placed in finally so that the child is also stopped when the read times out or
                // the assertion fails.
                process.Kill(); // SIGKILL on Unix: no finalizers, no dispose, no checkpoint
                process.WaitForExit();
            }
            // A zero code would mean the child ended normally, and the test would prove nothing
            // about a kill.
            Assert.NotEqual(0, process.ExitCode);
        }

        using var prefs = new SqlitePreferences(path);
        Assert.Null(prefs.MovedAsidePath);
        for (var i = 0; i < keys; i++)
        {
            // The expected values follow from the index: for 3 they are 21, 3.25 and "value 3 ✓".
            // A quarter is exact in binary, so the float comparison needs no tolerance.
            Assert.Equal(i * 7, prefs.GetInt($"int.{i}"));
            Assert.Equal(i + 0.25f, prefs.GetFloat($"float.{i}"));
            Assert.Equal($"value {i} ✓", prefs.GetString($"string.{i}"));
        }
        Assert.False(prefs.HasKey("deleted"));
    }

    public void Dispose() => _directory.Dispose();

    /// <summary>
    /// Returns the written bytes for comparison with the moved file. The fixed seed makes the
    /// garbage identical on each run.
    /// </summary>
    private static byte[] WriteBrokenFile(string path, string damage)
    {
        byte[] bytes;
        if (damage == "garbage")
        {
            bytes = new byte[8192];
            new Random(7).NextBytes(bytes);
        }
        else
        {
            // A real store cut short, as a disk that filled up or a copy that stopped half way leaves it.
            using (var prefs = new SqlitePreferences(path))
            {
                for (var i = 0; i < 2000; i++)
                    prefs.SetString($"int.{i}", new string('x', 200));
            }
            // Read after the store has closed, since SQLite then merges the write-ahead log into
            // the main file. The 2000 values of 200 characters spread over many pages, so half the
            // file keeps its header but lacks pages it refers to.
            var full = File.ReadAllBytes(path);
            bytes = full[..(full.Length / 2)];
        }
        File.WriteAllBytes(path, bytes);
        return bytes;
    }
}
