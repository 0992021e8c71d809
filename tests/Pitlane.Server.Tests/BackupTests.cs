/*
 * Checks that a copy made by SqliteBackup.Run during writes can stand in for the live database,
 * and that bad paths are refused. The load test starts a server on a known file, copies that file
 * while players keep writing, then starts a second server on the copy and audits it. The row count
 * of the first server's closing audit is carried over as the upper bound for the copy. The other
 * test calls the backup directly, then runs the built server as a child process to read its exit
 * code and error text.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

public class BackupTests
{
    /// <summary>
    /// Asks the running server for its own audit over HTTP, with the operator key in a header.
    /// Callers read balanced, ledgerRows and accounts from the returned node.
    /// </summary>
    private static async Task<JsonNode> AuditAsync(RunningServer server)
    {
        using var http = server.Client();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/operator/audit");
        request.Headers.Add("X-Operator-Key", "operator-secret");
        return (await (await http.SendAsync(request)).Content.ReadFromJsonAsync<JsonNode>())!;
    }

    [Fact]
    public async Task A_backup_taken_under_write_load_restores_to_a_database_whose_ledger_balances()
    {
        await using var backend = Backend.Sqlite();
        var dir = Directory.CreateTempSubdirectory("pitlane-backup-").FullName;
        var live = Path.Combine(dir, "server.db");
        var copy = Path.Combine(dir, "backup.db");
        long rowsAtEnd;
        // The explicit storage path puts the database in a file the test knows, so that it can be
        // handed to the backup.
        await using (var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, $"--Storage:Path={live}"]))
        {
            using var http = server.Client();
            var players = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Player.LoginAsync(http)));
            using var stop = new CancellationTokenSource();
            var credits = 0;
            // Every player earns and spends without pause while the copy is taken.
            var load = players.Select(p => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    await Funding.SatsAsync(p, 150);
                    await Funding.KeritAsync(p, 20);
                    Assert.True((await p.CallAsync("subtractPoint", new { amount = 7 })).Success);
                    // Counted after the three calls of a round, so a count of 30 means at least 90
                    // calls have completed.
                    Interlocked.Increment(ref credits);
                }
            })).ToArray();
            while (Volatile.Read(ref credits) < 30) await Task.Delay(10);
            // Starts after 30 counted rounds, with the writers still looping; they are cancelled
            // later, so the live ledger can outgrow the copy.
            await Task.Run(() => SqliteBackup.Run(live, copy));
            while (Volatile.Read(ref credits) < 60) await Task.Delay(10);
            // The token is read at the top of a round, so a round already started runs to its end.
            // Awaiting the loops then surfaces a failed call and leaves the ledger at rest for the
            // closing audit.
            await stop.CancelAsync();
            await Task.WhenAll(load);
            var end = await AuditAsync(server);
            Assert.True(end["balanced"]!.GetValue<bool>());
            rowsAtEnd = end["ledgerRows"]!.GetValue<long>();
        }

        // Restoring is putting the copy in place of the database and starting the server on it.
        var restored = Path.Combine(dir, "restored.db");
        File.Copy(copy, restored);
        await using var backend2 = Backend.Sqlite();
        await using (var server = await RunningServer.StartAsync(backend2, null, $"--Storage:Path={restored}"))
        {
            var audit = await AuditAsync(server);
            Assert.True(audit["balanced"]!.GetValue<bool>(), audit.ToJsonString());
            // A snapshot from the middle of the load: more than the first rounds, less than the end.
            var rows = audit["ledgerRows"]!.GetValue<long>();
            // Three ledger rows a round times 30 rounds gives the floor of 90. A copy holding
            // rowsAtEnd rows would not come from the middle of the load.
            Assert.True(rows >= 30 * 3 && rows < rowsAtEnd, $"the backup holds {rows} ledger rows, the live database {rowsAtEnd} at the end");
            Assert.Equal(6, audit["accounts"]!.GetValue<long>());
            await Invariants.AssertHoldAsync(server);
        }
        // Pooled connections can keep the database files open after use, and on Windows an open
        // file makes the directory delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_backup_never_overwrites_a_file_and_the_flag_names_what_it_needs()
    {
        var dir = Directory.CreateTempSubdirectory("pitlane-backup-").FullName;
        try
        {
            var existing = Path.Combine(dir, "there.db");
            File.WriteAllText(existing, "keep me");
            Assert.Throws<FileNotFoundException>(() => SqliteBackup.Run(Path.Combine(dir, "missing.db"), Path.Combine(dir, "b.db")));
            // The source must exist here, so that the refusal comes from the target. Assert.Throws
            // wants the exact type, so a FileNotFoundException would not pass for the IOException
            // below.
            File.WriteAllText(Path.Combine(dir, "server.db"), "");
            Assert.Throws<IOException>(() => SqliteBackup.Run(Path.Combine(dir, "server.db"), existing));
            Assert.Equal("keep me", File.ReadAllText(existing));

            var (exit, error) = RunServer("--backup");
            Assert.Equal(2, exit);
            Assert.Contains("--backup needs the file", error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static (int Exit, string Error) RunServer(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pitlane.Server.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        // ExitCode can be read only once the process has ended, so the wait is asserted first.
        Assert.True(p.WaitForExit(60_000));
        return (p.ExitCode, error);
    }
}
