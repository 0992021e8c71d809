using Microsoft.Extensions.Options;
using Pitlane.Server.Options;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Operator;

/// <summary>
/// The configured operator keys. <c>Operator:Key</c> stays an admin key named "operator"; each
/// <c>Operator:Keys:N</c> adds a named key with its role. A key of an unknown role, or without a
/// name or secret, is left out rather than guessed at.
/// </summary>
public sealed class OperatorKeys(IOptionsMonitor<OperatorOptions> options, ILogger<OperatorKeys> logger)
{
    public const string LegacyName = "operator";

    private IEnumerable<(OperatorIdentity Who, string Key)> All()
    {
        var o = options.CurrentValue;
        if (o.Key.Length > 0) yield return (new OperatorIdentity(LegacyName, OperatorRole.Admin), o.Key);
        foreach (var k in o.Keys)
        {
            OperatorRole? role = k.Role.Trim().ToLowerInvariant() switch
            {
                "admin" => OperatorRole.Admin,
                "viewer" => OperatorRole.Viewer,
                _ => null,
            };
            if (role is null || k.Name.Trim().Length == 0 || k.Key.Length == 0)
            {
                logger.LogWarning("Operator key '{Name}' is left out: it needs a name, a key and the role viewer or admin", k.Name);
                continue;
            }
            yield return (new OperatorIdentity(k.Name.Trim(), role.Value), k.Key);
        }
    }

    /// <summary>The holder of <paramref name="key"/>, comparing every key in fixed time; null when none matches.</summary>
    public OperatorIdentity? Find(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        // Hashes of equal length, so the comparison tells nothing of a key's length either.
        var given = Accounts.Tokens.Hash(key);
        OperatorIdentity? found = null;
        foreach (var (who, k) in All())
            if (WalletService.FixedTimeEquals(Accounts.Tokens.Hash(k), given) && found is null) found = who;
        return found;
    }

    /// <summary>The holder named <paramref name="name"/>, while that key is still configured.</summary>
    public OperatorIdentity? Named(string name) => All().Select(a => a.Who).FirstOrDefault(w => w.Name == name);

    /// <summary>The caller of an operator route by its X-Operator-Key header, or a 403 refusal.</summary>
    public OperatorIdentity Require(HttpRequest request)
    {
        var given = request.Headers["X-Operator-Key"];
        return (given.Count == 1 ? Find(given[0]) : null)
               ?? throw new Http.ApiException(403, "forbidden", "The operator key is missing or wrong.");
    }
}
