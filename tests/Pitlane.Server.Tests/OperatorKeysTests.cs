/*
 * Builds an OperatorKeys from options held in memory and checks which presented keys it resolves.
 * The Keys helper feeds the single legacy key and the list of named keys into one instance, so a
 * lookup has to consider both sources together. StaticMonitor stands between them as the options
 * source, which keeps the tests free of a host or configuration file.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Pitlane.Server.Operator;
using Pitlane.Server.Options;

namespace Pitlane.Server.Tests;

/// <summary>Which configured keys open the operator side, as whom; a key that is not fully and clearly configured opens nothing.</summary>
public sealed class OperatorKeysTests
{
    private static OperatorKeys Keys(string legacy, params OperatorKeyOptions[] keys)
    {
        var options = new OperatorOptions { Key = legacy, Keys = [.. keys] };
        return new OperatorKeys(new StaticMonitor(options), NullLogger<OperatorKeys>.Instance);
    }

    [Theory]
    [InlineData("legacy", "operator", "admin")]
    [InlineData("k-admin", "ada", "admin")]
    [InlineData("k-viewer", "vera", "viewer")]
    [InlineData("k-root", null, null)] // unknown role
    [InlineData("k-nameless", null, null)]
    [InlineData("", null, null)]
    [InlineData("k-admi", null, null)] // a prefix of a key
    [InlineData("K-ADMIN", null, null)]
    public void A_key_opens_as_its_holder_or_not_at_all(string given, string? name, string? role)
    {
        var keys = Keys("legacy",
            new() { Name = "ada", Key = "k-admin", Role = "Admin" },
            new() { Name = "vera", Key = "k-viewer", Role = "viewer" },
            new() { Name = "rob", Key = "k-root", Role = "root" },
            new() { Name = " ", Key = "k-nameless", Role = "admin" });
        // A null holder becomes the pair (null, null), so refused and accepted keys share one
        // comparison. The role is configured as "Admin" but must come back as "admin".
        var who = keys.Find(given);
        Assert.Equal((name, role), (who?.Name, who?.RoleText));
    }

    [Fact]
    public void Without_any_key_the_operator_side_is_closed()
    {
        var keys = Keys("");
        Assert.Null(keys.Find(""));
        Assert.Null(keys.Find("operator"));
        // An empty legacy key must also leave the legacy name unresolved, not just its key.
        Assert.Null(keys.Named(OperatorKeys.LegacyName));
    }

    private sealed class StaticMonitor(OperatorOptions value) : IOptionsMonitor<OperatorOptions>
    {
        public OperatorOptions CurrentValue => value;
        public OperatorOptions Get(string? name) => value;
        /// <summary>
        /// Returns null because the value is fixed, so no listener is ever called.
        /// </summary>
        public IDisposable? OnChange(Action<OperatorOptions, string?> listener) => null;
    }
}
