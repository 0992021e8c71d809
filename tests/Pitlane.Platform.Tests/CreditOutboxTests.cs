/*
 * Checks that the outbox delivers each credit once, through outages, restarts and lost answers.
 * All platforms in a test share one data directory, so disposing one and calling LoggedIn again
 * acts as a restart that reloads the outbox file. Tests send credits, pump MainThread until
 * Pending is empty or the answers are in, then compare the server's balance with the expected
 * sats. A network failure leaves a credit pending, while any answer from the server, even a
 * refusal, removes it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Online.Testing;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

namespace Pitlane.Platform.Tests;

public sealed class CreditOutboxTests : IDisposable
{
    // An operator rule that lets "addPoint" credit 10 sats with no interval, so a credit that arrived
    // twice would show as 20.
    private readonly LiveServer _server = new("--EarnPolicy:Rules:addPoint:Symbol=BTC", "--EarnPolicy:Rules:addPoint:Amounts:0=10");
    private readonly MainThread _main = new();
    private readonly string _dataDir;

    /// <summary>
    /// Set in the constructor because a field initializer cannot read another instance field such
    /// as _server.
    /// </summary>
    public CreditOutboxTests() => _dataDir = _server.NewDataDirectory();

    public void Dispose()
    {
        _server.Dispose();
        _main.Dispose();
    }

    /// <summary>
    /// Needs a running server, since it asserts the log-in. The caller disposes the platform.
    /// </summary>
    private OnlinePlatform LoggedIn()
    {
        var p = new OnlinePlatform(new OnlineSettings { BackendAddress = _server.Address }, _dataDir, _main.Context, new RecordingOs());
        Assert.True(_main.Await(p.Backend.LoginWithCustomIdAsync(p.DeviceId, true)).Succeeded);
        return p;
    }

    /// <summary>
    /// The function returns the balance as a JSON string, so "10" is read as text and then parsed.
    /// </summary>
    private long Sats(OnlinePlatform p)
    {
        var r = _main.Await(p.Backend.ExecuteFunctionAsync("getPoints", "{}"));
        using var doc = JsonDocument.Parse(r.Value!);
        return long.Parse(doc.RootElement.GetProperty("data").GetString()!);
    }

    private string OutboxFile => Path.Combine(_dataDir, CreditOutbox.FileName);

    [Fact]
    public void A_credit_sent_while_the_server_is_gone_is_kept_on_disk_across_a_restart_and_credited_once_when_it_is_back()
    {
        using (var before = LoggedIn())
        {
            // Stopped only after the log-in, so the credit is sent within a session and fails for
            // want of a server alone.
            _server.Stop();
            var answers = new List<BackendResult<string>>();
            var credit = before.Outbox.Send("addPoint", new JsonObject { ["amount"] = 10 }, onAnswer: answers.Add);
            // The key travels inside the arguments, which lets the server recognise a repeated
            // send as the same credit.
            Assert.Contains(CreditOutbox.KeyArgument, credit.ArgumentsJson);
            // The failed send and the first retry meet no server: the credit stays.
            Thread.Sleep(1500);
            _main.Context.RunPending();
            Assert.Empty(answers);
            Assert.Single(before.Outbox.Pending);
            Assert.Contains(credit.Key, File.ReadAllText(OutboxFile));
        } // the game quits with the credit unsent

        _server.Start();
        using var after = LoggedIn();
        var restored = Assert.Single(after.Outbox.Pending);
        var heard = new List<PendingCredit>();
        // The callback passed to Send went with the first platform, so the restored credit is
        // heard through this event. It is attached before Flush so that the answer is not missed.
        after.Outbox.Answered += (c, r) => { if (r.Succeeded) heard.Add(c); };
        after.Outbox.Flush();
        _main.Until(() => after.Outbox.Pending.Count == 0);
        Assert.Equal(restored.Key, Assert.Single(heard).Key);
        Assert.Equal(10, Sats(after));
        // An answered credit must leave the file too, or the next start would load and send it
        // again.
        Assert.DoesNotContain(restored.Key, File.ReadAllText(OutboxFile));
    }

    [Fact]
    public void A_credit_sent_again_with_its_key_after_the_answer_was_lost_counts_once()
    {
        PendingCredit sent;
        using (var p = LoggedIn())
        {
            sent = p.Outbox.Send("addPoint", new JsonObject { ["amount"] = 10 });
            _main.Until(() => p.Outbox.Pending.Count == 0);
            // Confirms the first send was credited, so the one below is a true repeat.
            Assert.Equal(10, Sats(p));
        }
        // The process died after the server credited and before the file was rewritten.
        File.WriteAllText(OutboxFile, JsonSerializer.Serialize(new[] { sent }));

        using var again = LoggedIn();
        BackendResult<string>? answer = null;
        again.Outbox.Answered += (_, r) => answer = r;
        again.Outbox.Flush();
        _main.Until(() => again.Outbox.Pending.Count == 0);
        // The repeat is answered as a success although it adds nothing, so the outbox can drop it;
        // the balance stays 10 where a second credit would make it 20.
        Assert.True(answer!.Value.Succeeded);
        Assert.Equal(10, Sats(again));
    }

    [Fact]
    public void A_credit_the_server_declines_or_refuses_is_answered_and_not_sent_again()
    {
        using var p = LoggedIn();
        var answers = new List<BackendResult<string>>();
        // Declined by the earn policy (200, success false), and refused as malformed (400).
        p.Outbox.Send("UpdateBalance", new JsonObject { ["amount"] = 999, ["type"] = "Follow", ["symbol"] = "BTC" }, onAnswer: answers.Add);
        p.Outbox.Send("UpdateBalance", new JsonObject { ["amount"] = "ten", ["type"] = "Follow", ["symbol"] = "BTC" }, onAnswer: answers.Add);
        _main.Until(() => answers.Count == 2);
        Assert.Empty(p.Outbox.Pending);
        // A decline is a successful call whose body says false, while a malformed request is an
        // error with a status. The answers are searched and not indexed, so their order does not
        // matter.
        Assert.Contains(answers, a => a.Succeeded && a.Value!.Contains("\"success\":false"));
        Assert.Contains(answers, a => a.Error is { StatusCode: 400 });
        Assert.Equal(0, Sats(p));
    }

    [Fact]
    public void An_unreadable_outbox_file_is_kept_aside_and_the_game_starts_with_an_empty_one()
    {
        // Written before the platform exists, so its outbox finds the broken file when it loads.
        File.WriteAllText(OutboxFile, "{ not json");
        using var p = LoggedIn();
        Assert.Empty(p.Outbox.Pending);
        Assert.True(File.Exists(OutboxFile + ".unreadable"));
    }
}
