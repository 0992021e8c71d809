/*
 * Checks the behaviour of IPreferences on the in-memory and the SQLite store, then the points that
 * concern SQLite alone: persistence, WAL mode, disposal and batches. Shared tests take a store
 * name and get the store from Open, which records SQLite stores for closing. Tests about
 * persistence open SqlitePreferences themselves, since they must close the file before opening it
 * again. xUnit creates a new instance of the class for each test case, so the directory and the
 * list of opened stores are not shared between cases.
 */
namespace Pitlane.Engine.Tests;

/// <summary>The contract every preferences store keeps, run against each store.</summary>
public sealed class PreferencesTests : IDisposable
{
    private readonly TempDirectory _directory = new();
    /// <summary>
    /// Stores that Dispose must close; a test that closes its own store does not add it here.
    /// </summary>
    private readonly List<IDisposable> _opened = [];

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_of_each_kind_read_back_exactly(string store)
    {
        var prefs = Open(store);
        prefs.SetInt("int.min", int.MinValue);
        prefs.SetInt("int.max", int.MaxValue);
        prefs.SetFloat("float.fraction", 0.1f);
        prefs.SetFloat("float.negative", -123456.78f);
        prefs.SetString("string.empty", "");
        prefs.SetString("string.text", "Zürich \"quoted\" ✓\nline two");

        // The extremes and the exact float comparisons would expose a store that narrows or rounds
        // values on the way through.
        Assert.Equal(int.MinValue, prefs.GetInt("int.min"));
        Assert.Equal(int.MaxValue, prefs.GetInt("int.max"));
        Assert.Equal(0.1f, prefs.GetFloat("float.fraction"));
        Assert.Equal(-123456.78f, prefs.GetFloat("float.negative"));
        Assert.Equal("", prefs.GetString("string.empty", "default"));
        Assert.Equal("Zürich \"quoted\" ✓\nline two", prefs.GetString("string.text"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_read_as_another_kind_gives_the_default(string store)
    {
        var prefs = Open(store);
        prefs.SetFloat("speed", 1.5f);
        prefs.SetInt("level", 3);
        prefs.SetString("name", "12");

        // A mismatch is not converted: the float 1.5 does not become 1, the int 3 does not become
        // 3f and the text "12" is not parsed. The caller's default comes back instead.
        Assert.Equal(7, prefs.GetInt("speed", 7));
        Assert.Equal("none", prefs.GetString("speed", "none"));
        Assert.Equal(2.5f, prefs.GetFloat("level", 2.5f));
        Assert.Equal(-1, prefs.GetInt("name", -1));
        // HasKey looks at the name alone, so it is true even where a typed read falls back to its
        // default.
        Assert.True(prefs.HasKey("speed"));

        // Setting a key as another kind replaces it: only the new kind reads.
        prefs.SetInt("speed", 4);
        Assert.Equal(4, prefs.GetInt("speed"));
        Assert.Equal(9f, prefs.GetFloat("speed", 9f));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Missing_keys_give_the_defaults(string store)
    {
        var prefs = Open(store);
        Assert.False(prefs.HasKey("absent"));
        Assert.Equal(0, prefs.GetInt("absent"));
        Assert.Equal(5, prefs.GetInt("absent", 5));
        Assert.Equal(0f, prefs.GetFloat("absent"));
        Assert.Equal("", prefs.GetString("absent"));
        Assert.Equal("x", prefs.GetString("absent", "x"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Delete_one_key_and_delete_all(string store)
    {
        var prefs = Open(store);
        prefs.SetInt("a", 1);
        prefs.SetFloat("b", 2f);
        prefs.SetString("c", "3");

        prefs.DeleteKey("b");
        // Deleting a key that was never set is allowed and must not throw.
        prefs.DeleteKey("never-set");
        Assert.False(prefs.HasKey("b"));
        Assert.Equal(0f, prefs.GetFloat("b"));
        Assert.Equal(1, prefs.GetInt("a"));

        prefs.DeleteAll();
        Assert.False(prefs.HasKey("a"));
        Assert.False(prefs.HasKey("c"));

        // Shows that the store still accepts writes after being emptied.
        prefs.SetInt("a", 10);
        Assert.Equal(10, prefs.GetInt("a"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Null_keys_and_values_are_refused(string store)
    {
        var prefs = Open(store);
        Assert.Throws<ArgumentNullException>(() => prefs.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => prefs.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => prefs.GetInt(null!));
        // The refused SetString must leave no entry behind, not even one without a value.
        Assert.False(prefs.HasKey("k"));
    }

    [Fact]
    public void The_sqlite_store_keeps_values_kinds_and_deletes_across_a_reopen()
    {
        var path = _directory.File("prefs.db");
        // The inner scope closes the store, so the checks below read from the file and not from
        // memory.
        using (var prefs = new SqlitePreferences(path))
        {
            prefs.SetInt("int", 42);
            prefs.SetInt("int", 43);
            prefs.SetFloat("float", 0.7f);
            // SQLite turns a NaN bound as a real number into NULL, so NaN needs its own check
            // after the reopen.
            prefs.SetFloat("nan", float.NaN);
            prefs.SetFloat("inf", float.NegativeInfinity);
            prefs.SetString("string", "text");
            prefs.SetInt("gone", 1);
            prefs.DeleteKey("gone");
            prefs.Save();
        }

        using var reopened = new SqlitePreferences(path);
        // Null means the existing file was accepted as it was, not moved aside and replaced by an
        // empty one.
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(43, reopened.GetInt("int"));
        // The kind is stored along with the value: 0.7 read as an int still gives the default
        // after reopening.
        Assert.Equal(0, reopened.GetInt("float"));
        Assert.Equal(0.7f, reopened.GetFloat("float"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("text", reopened.GetString("string"));
        Assert.False(reopened.HasKey("gone"));

        reopened.DeleteAll();
        // Closes the store early so that the file can be opened anew. The using declaration
        // disposes it again at the end of the test, so Dispose has to tolerate a second call.
        reopened.Dispose();
        using var emptied = new SqlitePreferences(path);
        Assert.False(emptied.HasKey("int"));
    }

    [Fact]
    public void The_sqlite_store_runs_in_wal_mode_and_creates_its_directory()
    {
        var prefs = SqlitePreferences.OpenInDataDirectory(System.IO.Path.Combine(_directory.Path, "nested", "data"));
        _opened.Add(prefs);
        prefs.SetInt("k", 1);

        Assert.Equal(_directory.File("nested/data/prefs.db"), prefs.FilePath);
        // Must be checked after a write and while the store is open, because SQLite normally
        // deletes the -wal file when the last connection closes.
        Assert.True(File.Exists(prefs.FilePath + "-wal"));
    }

    [Fact]
    public void A_disposed_sqlite_store_refuses_calls()
    {
        var prefs = new SqlitePreferences(_directory.File("prefs.db"));
        prefs.Dispose();
        Assert.Throws<ObjectDisposedException>(() => prefs.SetInt("k", 1));
        Assert.Throws<ObjectDisposedException>(() => prefs.GetInt("k"));
    }

    [Fact]
    public void A_sqlite_batch_is_stored_whole_at_its_outermost_end_or_not_at_all()
    {
        var path = _directory.File("prefs.db");
        using (var prefs = new SqlitePreferences(path))
        {
            prefs.SetInt("cash", 100);
            // Batches nest, and the inner EndBatch commits nothing. The outer one stores cash 90
            // and "paid 10" together; the later batch is never ended, so its 80 and "paid 20" are
            // lost.
            prefs.BeginBatch();
            prefs.SetInt("cash", 90);
            prefs.BeginBatch();
            prefs.SetString("zone", "paid 10");
            prefs.Save(); // deferred to the commit
            prefs.EndBatch();
            Assert.Equal(90, prefs.GetInt("cash")); // reads see the batch at once
            prefs.EndBatch();

            prefs.BeginBatch();
            prefs.SetInt("cash", 80);
            prefs.SetString("zone", "paid 20");
            // The store goes away (as a killed process does) before the batch ends.
        }

        using var reopened = new SqlitePreferences(path);
        Assert.Equal(90, reopened.GetInt("cash"));
        Assert.Equal("paid 10", reopened.GetString("zone"));
        // No batch is open on the new store, so ending one is an error; the unfinished batch did
        // not carry over.
        Assert.Throws<InvalidOperationException>(reopened.EndBatch);
    }

    /// <summary>
    /// Stores are closed before the directory is deleted, because Windows refuses to delete a file
    /// that is still open.
    /// </summary>
    public void Dispose()
    {
        foreach (var store in _opened)
            store.Dispose();
        _directory.Dispose();
    }

    /// <summary>
    /// Any name other than "memory" gives a SQLite store on the same path in this test's directory.
    /// The memory store is not recorded, as it has nothing to close.
    /// </summary>
    private IPreferences Open(string store)
    {
        if (store == "memory")
            return new MemoryPreferences();
        var prefs = new SqlitePreferences(_directory.File("prefs.db"));
        _opened.Add(prefs);
        return prefs;
    }
}
