/*
 * Runs KeptAside.Move on small text files in a temporary directory and checks by their contents
 * which file ended up under which name. WriteDatabase makes a database, with or without its "-wal"
 * and "-shm" companions, and each test moves one or two of them with a fixed time. xUnit builds a
 * new instance per test, so no kept copy from one test can take a name in another.
 */
namespace Pitlane.Engine.Tests;

/// <summary>An unreadable database kept aside: with its journal files, and never over an earlier copy.</summary>
public sealed class KeptAsideTests : IDisposable
{
    /// <summary>
    /// Stamped as 20270104T001030Z: the one-digit month and day and the zero hour show that each
    /// field is padded.
    /// </summary>
    private static readonly DateTimeOffset At = new(2027, 1, 4, 0, 10, 30, TimeSpan.Zero);
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    private string WriteDatabase(string content, bool withJournal)
    {
        var path = _directory.File("server.db");
        File.WriteAllText(path, content);
        if (withJournal)
        {
            File.WriteAllText(path + "-wal", content + " wal");
            File.WriteAllText(path + "-shm", content + " shm");
        }
        return path;
    }

    [Fact]
    public void The_database_moves_aside_with_its_wal_and_shm_files_under_the_stamped_name()
    {
        var path = WriteDatabase("first", withJournal: true);

        var kept = KeptAside.Move(path, At);

        Assert.Equal(path + ".corrupt-20270104T001030Z", kept);
        Assert.Equal("first", File.ReadAllText(kept));
        Assert.Equal("first wal", File.ReadAllText(kept + "-wal"));
        Assert.Equal("first shm", File.ReadAllText(kept + "-shm"));
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + "-wal"));
        Assert.False(File.Exists(path + "-shm"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_file_kept_aside_in_the_same_second_gets_its_own_name_and_the_first_stays(bool firstHadJournal)
    {
        var first = KeptAside.Move(WriteDatabase("first", firstHadJournal), At);
        // 400 ms later is still second 30, so the stamp is the same and only the "-1" suffix keeps
        // the names apart.
        var second = KeptAside.Move(WriteDatabase("second", withJournal: true), At.AddMilliseconds(400));

        Assert.Equal(first + "-1", second);
        Assert.Equal("first", File.ReadAllText(first));
        // With a first copy that had no journal, this catches the second file's journal landing
        // beside it.
        Assert.Equal(firstHadJournal, File.Exists(first + "-wal"));
        Assert.Equal("second", File.ReadAllText(second));
        Assert.Equal("second wal", File.ReadAllText(second + "-wal"));
        Assert.Equal("second shm", File.ReadAllText(second + "-shm"));
    }

    [Fact]
    public void A_name_whose_journal_alone_is_left_is_not_reused()
    {
        var path = WriteDatabase("old", withJournal: true);
        var first = KeptAside.Move(path, At);
        File.Delete(first); // someone removed the copy but not its journal

        // The stamped name itself is free again, but its "-wal" is not: taking it would overwrite
        // the old journal.
        var second = KeptAside.Move(WriteDatabase("new", withJournal: true), At);

        Assert.NotEqual(first, second);
        Assert.Equal("old wal", File.ReadAllText(first + "-wal"));
        Assert.Equal("new wal", File.ReadAllText(second + "-wal"));
    }
}
