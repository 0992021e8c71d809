/*
 * Tests the check that tells an operator which settings are unfit for production. Most tests start
 * from the known good set in Safe, change one or a few keys through Check and look at the findings
 * ProductionCheck returns. The last test runs the built server as a separate process with its
 * check flag and reads the exit code and printed lines, so it covers the shipped settings and the
 * command line as well.
 */
using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Pitlane.Server.Options;

namespace Pitlane.Server.Tests;

public class ProductionCheckTests
{
    // A configuration an operator could go live with.
    private static readonly Dictionary<string, string?> Safe = new()
    {
        ["Storage:Path"] = "/var/lib/pitlane/server.db",
        ["Wallet:ApiKeys:0"] = "site-key-of-the-release-build",
        ["Wallet:ServiceKeys:0"] = "a-long-random-service-key-0001",
        ["Wallet:AllowedRedirects:0"] = "https://play.example.org/connect",
        ["Operator:Keys:0:Name"] = "ops",
        ["Operator:Keys:0:Key"] = "a-long-random-operator-key-01",
        ["Operator:Keys:0:Role"] = "admin",
        ["Limits:TrustedProxies:0"] = "10.0.0.2",
        ["Redemption:ServiceDailyBudget"] = "50000",
        ["Redemption:WithdrawableAfterHours"] = "24",
        ["Metrics:AllowedNetworks:0"] = "10.0.0.7/32",
        ["Urls"] = "http://127.0.0.1:5080",
    };

    /// <summary>
    /// Applies the changes to the good configuration and returns the findings. A null value removes
    /// the key, any other value replaces it or adds one that Safe lacks, such as Operator:Key.
    /// </summary>
    private static IReadOnlyList<string> Check(params (string Key, string? Value)[] changes)
    {
        // Works on a copy, because Safe is static and a change to it would leak into the other
        // tests.
        var values = new Dictionary<string, string?>(Safe);
        foreach (var (k, v) in changes)
            if (v is null) values.Remove(k); else values[k] = v;
        return ProductionCheck.Findings(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
    }

    /// <summary>
    /// The other tests build on this: a finding in the unchanged set would turn up beside the
    /// expected one in each of their cases.
    /// </summary>
    [Fact]
    public void A_configuration_fit_for_production_has_no_finding() => Assert.Empty(Check());

    [Theory]
    [InlineData("Storage:Path", null, "Storage:Path")]
    [InlineData("Wallet:ApiKeys:0", null, "Wallet:ApiKeys")]
    [InlineData("Wallet:ApiKeys:0", "pitlane-local", "Wallet:ApiKeys")]
    [InlineData("Wallet:ServiceKeys:0", null, "Wallet:ServiceKeys")]
    [InlineData("Wallet:ServiceKeys:0", "short", "Wallet:ServiceKeys:0")]
    [InlineData("Wallet:AllowedRedirects:0", null, "Wallet:AllowedRedirects")]
    [InlineData("Operator:Keys:0:Key", null, "Operator:Keys:0:Key")]
    [InlineData("Operator:Keys:0:Key", "operator", "Operator:Keys:0:Key")]
    [InlineData("Operator:Key", "admin123", "Operator:Key")]
    [InlineData("Limits:RequestsPerWindow", "0", "Limits:RequestsPerWindow")]
    [InlineData("Limits:TrustedProxies:0", null, "Limits:TrustedProxies")]
    [InlineData("Redemption:ServiceDailyBudget", null, "Redemption:ServiceDailyBudget")]
    [InlineData("Redemption:WithdrawableAfterHours", "0", "Redemption:WithdrawableAfterHours")]
    [InlineData("EarnPolicy:Rules:addPoint:Symbol", "BTC", "EarnPolicy:Rules:addPoint")]
    [InlineData("Metrics:AllowedNetworks:0", "0.0.0.0/0", "Metrics:AllowedNetworks")]
    [InlineData("Metrics:AllowedNetworks:0", "10.0.0.0/8", "Metrics:AllowedNetworks")]
    [InlineData("Urls", "http://0.0.0.0:5080", "Urls")]
    [InlineData("Urls", "http://*:80", "Urls")]
    public void Each_unsafe_setting_is_one_finding_that_names_it(string key, string? value, string named)
    {
        var findings = Check((key, value));
        // Exactly one finding is allowed, so a single bad setting must not set off a second
        // message about something else.
        var finding = Assert.Single(findings);
        Assert.StartsWith(named, finding);
    }

    [Theory]
    [InlineData("Metrics:AllowedNetworks:0", "127.0.0.0/8")]     // loopback, however wide
    [InlineData("Metrics:Enabled", "false")]                     // with metrics off their networks do not matter
    [InlineData("Urls", "https://0.0.0.0:443")]
    [InlineData("Storage:Path", "")]                             // replaced below by PostgreSQL
    public void Safe_variants_pass(string key, string? value)
    {
        var changes = new List<(string, string?)> { (key, value) };
        // An empty path is acceptable here because the data goes to PostgreSQL, so provider and
        // connection string have to be set along with it.
        if (key == "Storage:Path") changes.AddRange([("Storage:Provider", "postgres"), ("Storage:ConnectionString", "Host=db;Database=pitlane")]);
        // Adds a network that is a finding while metrics are on, to show that switching them off
        // really silences that rule.
        if (key == "Metrics:Enabled") changes.Add(("Metrics:AllowedNetworks:0", "0.0.0.0/0"));
        Assert.Empty(Check([.. changes]));
    }

    /// <summary>
    /// Needs the dotnet command on the path and the server's dll next to the test assembly.
    /// </summary>
    [Fact]
    public void The_shipped_settings_fail_the_check_with_every_finding_listed()
    {
        // The server's own appsettings.json, as an operator unpacks it, with the program's flag.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pitlane.Server.dll"));
        start.ArgumentList.Add("--check-config");
        // The child would inherit these variables, and they could override the shipped settings.
        // They are removed from the child's copy; the test process keeps its own.
        foreach (var name in Environment.GetEnvironmentVariables().Keys.Cast<string>().Where(n => n.StartsWith("PITLANE", StringComparison.Ordinal)))
            start.Environment.Remove(name);
        using var p = Process.Start(start)!;
        // Read to the end before waiting for the exit, because a child that fills the output pipe
        // with nobody reading would never finish.
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        // Exit code 1 reports findings, so a deployment script can stop without reading the text.
        Assert.Equal(1, p.ExitCode);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var unsafeLines = lines.Where(l => l.StartsWith("unsafe: ", StringComparison.Ordinal)).ToList();
        // Names settings that must be among the findings. Further ones are allowed, as the closing
        // line is compared with the number of lines printed and not with the length of this list.
        foreach (var setting in new[] { "Storage:Path", "Wallet:ApiKeys", "Wallet:ServiceKeys", "Wallet:AllowedRedirects", "Operator:Keys", "Limits:TrustedProxies", "Redemption:ServiceDailyBudget" })
            Assert.Contains(unsafeLines, l => l.StartsWith("unsafe: " + setting, StringComparison.Ordinal));
        Assert.Equal($"check-config: {unsafeLines.Count} setting(s) unsafe for production", lines[^1]);
    }
}
