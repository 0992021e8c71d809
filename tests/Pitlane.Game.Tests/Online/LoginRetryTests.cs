using Pitlane.Engine;
using Pitlane.Online.Testing;

namespace Pitlane.Game.Tests.Online;

/// <summary>The background log-in's back-off: doubling from 2 s, never above 60 s, from 2 s again after a log-in.</summary>
[Collection(OnlineCollection.Name)]
public sealed class LoginRetryTests : IDisposable
{
    private const float Frame = 0.25f;
    private readonly LiveServer _server = new();
    private MenuRig? _rig;

    public void Dispose()
    {
        _rig?.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Log_in_retries_double_from_2_s_never_wait_more_than_60_s_and_start_again_from_2_s_after_a_log_in()
    {
        _server.Stop();
        var failures = new List<double>();
        // The log is process-wide and other test classes run beside this one, so only the lines this
        // test's main thread writes count (the rig runs its frames and answers on this thread).
        var testThread = Environment.CurrentManagedThreadId;
        void Collect(LogEntry e)
        {
            if (Environment.CurrentManagedThreadId != testThread) return;
            if (e.Message.StartsWith("Login failed", StringComparison.Ordinal)) failures.Add(Time.RealtimeSinceStartup);
        }
        Log.Logged += Collect;
        try
        {
            var rig = _rig = new MenuRig(_server, _server.NewDataDirectory());
            // Frames of a quarter second; after each, the refused connection's answer is delivered
            // without stepping further frames (which would move the clock by however long the machine
            // took to refuse it), so a failure is logged at the time of the frame its attempt was made.
            while (failures.Count < 8)
            {
                rig.Host.Step(Frame);
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
                while (rig.Platform.Web.InFlight > 0)
                {
                    if (DateTime.UtcNow > deadline) throw new TimeoutException("waited too long for the refused log-in");
                    rig.Host.MainThread.RunPending();
                    System.Threading.Thread.Sleep(1);
                }
                rig.Host.MainThread.RunPending();
            }
        }
        finally
        {
            Log.Logged -= Collect;
        }
        var waits = failures.Zip(failures.Skip(1), (a, b) => b - a).ToArray();
        double[] expected = [2, 4, 8, 16, 32, 60, 60];
        Assert.Equal(expected.Length, waits.Length);
        // Each wait as planned, give or take the frame in which it ends.
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(waits[i], expected[i] - 0.01, expected[i] + Frame + 0.01);
        Assert.Equal(60f, _rig.Controller.NextLoginRetrySeconds);

        _server.Start();
        _rig.Until(() => _rig.Controller.IsOnline, "the log-in");
        Assert.Equal(2f, _rig.Controller.NextLoginRetrySeconds);
    }
}
