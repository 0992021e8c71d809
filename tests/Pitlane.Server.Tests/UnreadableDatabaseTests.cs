/*
 * Starts the server as a separate process on a damaged database file and checks that it exits with
 * a clear message and leaves the file alone. The damaged content is either built by hand or made
 * from a real database with one page overwritten. A real process is needed because the exit code
 * and the error output are part of what is tested.
 */
using System.Diagnostics;

namespace Pitlane.Server.Tests;

/// <summary>A shared server never repairs its database by itself: a file it cannot read stops it, untouched.</summary>
public sealed class UnreadableDatabaseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pitlane-server-db-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a database", System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("this is no database ", 500))) },
        // A real header with the pages behind it gone, as a crash in a copy or a full disk leaves it.
        { "a cut-off database", "SQLite format 3\0"u8.ToArray().Concat(new byte[] { 0x10, 0x00, 0x02, 0x02 }).Concat(new byte[80]).ToArray() },
    };

    /// <summary>A database the server made, with the table the migrations read first overwritten: the damage shows only past the first pages.</summary>
    private static async Task<byte[]> DamagedTableAsync(string dir)
    {
        var path = Path.Combine(dir, "made.db");
        // Building the app already creates the database and its tables, so it need not be started.
        // Disposing it ends its use of the file before the steps below open it.
        await (await Task.Run(() => ServerApp.Build([$"--Storage:Path={path}", "--Logging:LogLevel:Default=Warning"]))).DisposeAsync();
        int rootPage, pageSize;
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            // Moves what is still in the write-ahead log into the main file, as only the main file
            // is read and damaged below.
            q.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            q.ExecuteNonQuery();
            q.CommandText = "SELECT rootpage FROM sqlite_schema WHERE name = 'schema_version';";
            rootPage = Convert.ToInt32(q.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            q.CommandText = "PRAGMA page_size;";
            pageSize = Convert.ToInt32(q.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        // Page 1 holds the schema itself. A missing table would give 0 here, because Convert turns
        // a null result into 0.
        Assert.True(rootPage > 1);
        var bytes = File.ReadAllBytes(path);
        // SQLite numbers pages from 1, so page n starts at (n - 1) * pageSize: with pages of 4096
        // bytes, page 3 covers bytes 8192 to 12287.
        Array.Fill(bytes, (byte)0xFF, (rootPage - 1) * pageSize, pageSize);
        // Removes the database and its side files, since the test ends by checking that server.db
        // is alone in the directory.
        foreach (var f in Directory.GetFiles(dir, "made.db*")) File.Delete(f);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    [InlineData("a damaged table", null)]
    public async Task The_standalone_server_refuses_to_start_says_why_and_leaves_the_file_as_it_was(string kind, byte[]? content)
    {
        // The null from the inline case stands for content that can only be made at run time.
        content ??= await DamagedTableAsync(_dir);
        var db = Path.Combine(_dir, "server.db");
        File.WriteAllBytes(db, content);

        var dll = Path.Combine(AppContext.BaseDirectory, "Pitlane.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", $"--Storage:Path={db}" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both outputs are read while the process runs; otherwise a full pipe could block it and
        // the wait would end in a false timeout.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            // A server that starts would run on, so reaching the limit of 60 seconds means that it
            // accepted the file.
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the server started on {kind}");
        }
        var error = await stderr;

        Assert.Equal(1, p.ExitCode);
        Assert.Contains($"the database '{db}' cannot be read", error);
        Assert.Contains("left as it is", error);
        // Together with exit code 1 this tells a deliberate refusal from a crash.
        Assert.DoesNotContain("Unhandled exception", error);
        Assert.Equal(content, File.ReadAllBytes(db));
        // No side file, such as a log or a renamed copy, may be left beside the database either.
        Assert.Equal(["server.db"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
