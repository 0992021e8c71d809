/*
 * Checks that log lines reach a file in the right format, that the file rotates within a size
 * bound, and that the global Log passes its lines on. Tests write into a temporary folder of their
 * own and read the files back, partly while the LogFile is still open.
 */
namespace Pitlane.Engine.Tests.Diagnostics;

public class LogFileTests : IDisposable
{
    /// <summary>
    /// Made anew for each test and theory case, and deleted by Dispose, which xUnit calls
    /// afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pitlane-logfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Lines_go_to_the_file_with_their_level_and_a_restart_appends()
    {
        var path = Path.Combine(_dir, "logs", "game.log");
        // The logs folder doesn't exist yet, so LogFile has to create it. Disposing before the
        // second one opens plays the restart.
        using (var file = new LogFile(path, 64 * 1024, 2)) file.Write(LogLevel.Error, "first run");
        using (var file = new LogFile(path, 64 * 1024, 2)) file.Write(LogLevel.Info, "second run");
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[error\] first run$", lines[0]);
        Assert.EndsWith("[info] second run", lines[1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_full_file_rotates_and_the_log_never_takes_more_than_its_bound(int kept)
    {
        var path = Path.Combine(_dir, "game.log");
        const int max = 2048;
        using var file = new LogFile(path, max, kept);
        var line = new string('x', 90);
        // A line is 127 characters plus its line end, so at most 16 fit in 2048 bytes. The 400
        // lines overflow even the four files of the largest case many times.
        for (var i = 0; i < 400; i++) file.Write(LogLevel.Info, $"{i:D4} {line}");

        var files = Directory.GetFiles(_dir).Order().ToArray();
        Assert.Equal(kept + 1, files.Length);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, max));
        // The newest line is in the live file, the older ones in NAME.1, NAME.2 … in order, none lost between them.
        Assert.EndsWith("0399 " + line, File.ReadAllLines(path)[^1]);
        // Reads from the oldest file to the live one. After the time and the level, the third
        // field is the line's number.
        var numbers = Enumerable.Range(0, kept + 1).Reverse()
            .SelectMany(age => File.ReadAllLines(age == 0 ? path : file.RotatedPath(age)))
            .Select(l => int.Parse(l.Split(' ')[2])).ToArray();
        // The numbers must run on without a gap up to 399; only the oldest may be missing.
        Assert.Equal(Enumerable.Range(400 - numbers.Length, numbers.Length), numbers);
    }

    [Fact]
    public void The_log_writes_every_line_to_its_file_whatever_the_terminal_shows()
    {
        var path = Path.Combine(_dir, "all.log");
        // Log is shared by the whole process, so the tag picks this test's lines out of those from
        // tests running in parallel.
        var tag = Guid.NewGuid().ToString("N");
        var before = Log.File;
        using var file = new LogFile(path, 64 * 1024, 1);
        Log.File = file;
        try
        {
            Log.Detail(LogLevel.Error, tag + " marker");
            Log.Info(tag + " plain");
            Log.Notice(tag + " notice");
        }
        finally
        {
            // Put back before the using disposes the file, so no later line is sent to a closed
            // one.
            Log.File = before;
        }
        var mine = File.ReadAllLines(path).Where(l => l.Contains(tag, StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, mine.Length);
        Assert.Contains("[error] " + tag + " marker", mine[0]);
    }
}
