/*
 * Copies a stored SQLite database to a temporary directory, reads its players, ledger and sessions
 * straight from the file, then starts the server on that copy and reads the same rows through the
 * server's own storage. The two readings must match as text, so nothing the server does to the
 * file on start may alter the selected columns. The direct reading has to come first, because it
 * records the state before the server has touched the file. The JSON fixture supplies the clock
 * time and each player's id and token, with which the test then calls the account endpoint.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>A database left by the previous release (Fixtures/release-db.*) opens in this server with its data whole.</summary>
public class UpgradeTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>
    /// The fixed order lets two readings be compared row by row. The column positions matter too:
    /// the account check below takes the name, sats and kerit from positions 2, 3 and 4. COALESCE
    /// makes a missing name read as an empty string.
    /// </summary>
    private const string Players = "SELECT id, custom_id, COALESCE(display_name, ''), sats, kerit FROM players ORDER BY id";
    private const string Ledger = "SELECT id, player_id, at, currency, delta, balance_after, reason, COALESCE(reference, '') FROM ledger ORDER BY id";
    private const string Sessions = "SELECT token_hash, player_id, created_at, expires_at FROM sessions ORDER BY token_hash";

    /// <summary>
    /// Turns each row into one line of column values joined by "|". The overload that reads through
    /// the server must format in exactly the same way, or equal data would compare as different.
    /// </summary>
    private static List<string> Rows(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add(string.Join("|", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        return rows;
    }

    private static Task<List<string>> Rows(Database db, string sql) => db.ReadAsync(s =>
        s.ListAsync(sql, r => string.Join("|", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)))));

    [Fact]
    public async Task The_previous_release_database_keeps_every_balance_ledger_row_and_session()
    {
        var dir = Directory.CreateTempSubdirectory("pitlane-upgrade-").FullName;
        var path = Path.Combine(dir, "server.db");
        // The server writes to the file it opens, so it gets a copy and the fixture stays as it
        // was for the next run.
        File.Copy(Fixture("release-db.sqlite"), path);
        var made = JsonNode.Parse(File.ReadAllText(Fixture("release-db.json")))!;
        List<string> players, ledger, sessions;
        long oldVersion;
        // With pooling off, closing the connection really releases the file before the server
        // opens it.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            (players, ledger, sessions) = (Rows(c, Players), Rows(c, Ledger), Rows(c, Sessions));
            oldVersion = long.Parse(Rows(c, "SELECT MAX(version) FROM schema_version")[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        // Without these counts, two empty readings would compare as equal and the test would prove
        // nothing.
        Assert.Equal(3, players.Count);
        Assert.NotEmpty(ledger);
        Assert.Equal(3, sessions.Count);

        // The server's clock an hour after the data was made: the sessions it handed out are still valid.
        var time = new ManualTime(DateTimeOffset.Parse(made["time"]!["datetime"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture).AddHours(1));
        await using var backend = Backend.Sqlite();
        await using (var server = await RunningServer.StartAsync(backend, time, $"--Storage:Path={path}"))
        {
            var db = server.Service<Database>();
            Assert.Equal(players, await Rows(db, Players));
            Assert.Equal(ledger, await Rows(db, Ledger));
            Assert.Equal(sessions, await Rows(db, Sessions));
            // An equal version passes as well, so the test still holds when the schema has not
            // moved since the fixture was made.
            Assert.True(await db.ReadAsync(s => s.LongAsync("SELECT MAX(version) FROM schema_version")) >= oldVersion);

            using var http = server.Client();
            foreach (var p in made["players"]!.AsArray())
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/account");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p!["token"]!.GetValue<string>());
                var response = await http.SendAsync(request);
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                var account = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
                var id = p["id"]!.GetValue<string>();
                Assert.Equal(id, account["playerId"]!.GetValue<string>());
                // The separator is part of the prefix so that id "p1" cannot match a row starting
                // "p10|". Single also fails when the player is missing.
                var stored = players.Single(r => r.StartsWith(id + "|", StringComparison.Ordinal)).Split('|');
                Assert.Equal(stored[2], account["displayName"]!.GetValue<string>());
                Assert.Equal(long.Parse(stored[3], System.Globalization.CultureInfo.InvariantCulture), account["currencies"]!["PT"]!.GetValue<long>());
                // The column holds whole units while the endpoint answers a decimal, so the answer
                // is scaled up before the two are compared.
                Assert.Equal(long.Parse(stored[4], System.Globalization.CultureInfo.InvariantCulture), (long)(account["kerit"]!.GetValue<decimal>() * Pitlane.Server.Balances.Kerit.UnitsPerKerit));
            }

            using var audit = new HttpRequestMessage(HttpMethod.Get, "/v1/operator/audit");
            audit.Headers.Add("X-Operator-Key", "operator-secret");
            var answer = JsonNode.Parse(await (await http.SendAsync(audit)).Content.ReadAsStringAsync())!;
            Assert.True(answer["balanced"]!.GetValue<bool>(), answer.ToJsonString());
            // The count comes from before the start, so neither opening the database nor the
            // account calls may add a ledger row.
            Assert.Equal(ledger.Count, answer["ledgerRows"]!.GetValue<long>());
            await Invariants.AssertHoldAsync(server);
        }
        // Idle pooled connections can keep the file open, which on Windows would make the delete
        // fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }
}
