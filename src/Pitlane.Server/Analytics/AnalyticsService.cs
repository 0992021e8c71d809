/*
 * Stores analytics events and pages through them again. A client batch is checked in full in
 * memory before the database is touched, while a server event skips those checks because its name
 * and parameters are built here. Both end in InsertAsync, and QueryAsync turns rows back into
 * StoredEvent through Map. Parameters are kept as JSON text, and received_at as Unix milliseconds
 * from the server's clock.
 */
using System.Text.Json;
using Pitlane.Server.Http;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Analytics;

public sealed record StoredEvent(long Id, string? PlayerId, string Name, JsonElement Parameters, long? ClientTime, DateTimeOffset ReceivedAt);

/// <summary>Analytics batches from clients and the server-side events of flagged function calls.</summary>
public sealed class AnalyticsService(Database db, Clock clock)
{
    public const int MaxNameLength = 64;
    public const int MaxParametersLength = 4096;

    /// <summary>
    /// The body must be a JSON object, since TryGetProperty throws on other kinds. An empty
    /// 'events' array is accepted and answers 0.
    /// </summary>
    public async Task<int> StoreBatchAsync(string playerId, JsonElement body, int maxEvents)
    {
        if (!body.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            throw ApiException.BadRequest("'events' must be an array.");
        var count = events.GetArrayLength();
        if (count > maxEvents) throw ApiException.BadRequest($"A batch holds at most {maxEvents} events.");
        // Rows are collected first and written later, so one bad event refuses the whole batch and
        // none of it is stored.
        var rows = new List<(string Name, string Params, long? Time)>(count);
        foreach (var e in events.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw ApiException.BadRequest("Each event must be an object.");
            var args = new Args(e);
            var name = args.String("name", MaxNameLength);
            if (name.Length == 0 || name.Any(char.IsControl)) throw ApiException.BadRequest("An event needs a printable 'name'.");
            // Missing and null parameters are both stored as an empty object, so Map always has
            // JSON to parse.
            var parameters = "{}";
            if (e.TryGetProperty("parameters", out var p) && p.ValueKind != JsonValueKind.Null)
            {
                if (p.ValueKind != JsonValueKind.Object) throw ApiException.BadRequest("'parameters' must be an object.");
                // The raw text is kept as sent, so spaces and line breaks inside it count towards
                // the length limit.
                parameters = p.GetRawText();
                if (parameters.Length > MaxParametersLength) throw ApiException.BadRequest($"'parameters' may hold at most {MaxParametersLength} characters.");
            }
            rows.Add((name, parameters, args.OptionalInt("timestamp", 0, 100_000_000_000_000)));
        }
        // Read once, so all events of a batch share one received time; their ids still tell them
        // apart.
        var now = clock.NowMs;
        await db.WriteAsync(async s =>
        {
            foreach (var (name, parameters, time) in rows)
                await InsertAsync(s, playerId, name, parameters, time, now);
            return rows.Count;
        });
        return rows.Count;
    }

    public Task RecordServerEventAsync(string playerId, string function) => db.WriteAsync(s =>
        InsertAsync(s, playerId, "server_function", JsonSerializer.Serialize(new { function }), null, clock.NowMs));

    /// <summary>
    /// The bound is exclusive and the order is by id, so passing the last Id of one page as afterId
    /// gives the next page without repeats.
    /// </summary>
    public Task<List<StoredEvent>> QueryAsync(string? name, long afterId, int limit) => db.ReadAsync(s => name is null
        ? s.ListAsync("SELECT id, player_id, name, params, client_time, received_at FROM analytics_events WHERE id > @after ORDER BY id LIMIT @l",
            Map, ("@after", afterId), ("@l", (long)limit))
        : s.ListAsync("SELECT id, player_id, name, params, client_time, received_at FROM analytics_events WHERE name = @n AND id > @after ORDER BY id LIMIT @l",
            Map, ("@n", name), ("@after", afterId), ("@l", (long)limit)));

    private static Task<int> InsertAsync(DbSession s, string? playerId, string name, string parameters, long? time, long now) =>
        s.ExecAsync("INSERT INTO analytics_events (player_id, name, params, client_time, received_at) VALUES (@p, @n, @params, @t, @now)",
            ("@p", playerId), ("@n", name), ("@params", parameters), ("@t", time), ("@now", now));

    /// <summary>
    /// Reads columns by position, so both SELECT lists in QueryAsync must keep this order.
    /// </summary>
    private static StoredEvent Map(System.Data.Common.DbDataReader r)
    {
        // The document is disposed on return; Clone gives the record an element that outlives it.
        using var doc = JsonDocument.Parse(r.GetString(3));
        return new StoredEvent(r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetString(2), doc.RootElement.Clone(),
            r.IsDBNull(4) ? null : r.GetInt64(4), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)));
    }
}
