using System.Text.Json;
using Pitlane.Server.Http;
using Pitlane.Server.Storage;

namespace Pitlane.Server.Functions;

/// <summary>
/// Client-chosen keys for crediting calls: a retry with the key of an earlier call of the same player
/// changes nothing and gets the earlier answer. The key is claimed first inside the caller's
/// transaction, so a concurrent retry on PostgreSQL waits for the first to commit and then reads its
/// answer; a declined call rolls back, which frees the key again.
/// </summary>
public static class IdempotentAnswers
{
    public const string Argument = "idempotencyKey";
    public const int MaxKeyLength = 128;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>The optional key argument; an empty key is refused rather than ignored.</summary>
    public static string? KeyOf(string? key)
    {
        FunctionArguments.OptionalText(key, Argument, MaxKeyLength);
        if (key is { Length: 0 }) throw ApiException.BadRequest($"'{Argument}' is empty.");
        return key;
    }

    /// <summary>Claims the key; returns the stored answer when the key was used before, else null.</summary>
    public static async Task<JsonElement?> ClaimAsync(DbSession s, string playerId, string key, long nowMs)
    {
        var claimed = await s.ExecAsync(
            "INSERT INTO idempotent_answers (player_id, idem_key, answer, created_at) VALUES (@p, @k, '', @now) ON CONFLICT (player_id, idem_key) DO NOTHING",
            ("@p", playerId), ("@k", key), ("@now", nowMs));
        if (claimed == 1) return null;
        var text = await s.StringAsync("SELECT answer FROM idempotent_answers WHERE player_id = @p AND idem_key = @k", ("@p", playerId), ("@k", key));
        if (string.IsNullOrEmpty(text)) return null;
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }

    /// <summary>Stores the answer of a claimed key, in the same transaction as the call's effects.</summary>
    public static Task StoreAsync(DbSession s, string playerId, string key, object answer) =>
        s.ExecAsync("UPDATE idempotent_answers SET answer = @a WHERE player_id = @p AND idem_key = @k",
            ("@a", JsonSerializer.Serialize(answer, answer.GetType(), Json)), ("@p", playerId), ("@k", key));
}
