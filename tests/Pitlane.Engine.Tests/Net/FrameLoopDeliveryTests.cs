/*
 * Runs a real web request against a loopback server while stepping frames, and checks from a
 * shared journal that the code after the await ran between Update and LateUpdate.
 */
using Pitlane.Engine.Tests.Core;

namespace Pitlane.Engine.Tests;

/// <summary>Web answers land inside the engine's frame, at the point the frame order gives them.</summary>
public sealed class FrameLoopDeliveryTests : IDisposable
{
    private readonly MainThreadScope _main = new();
    private readonly LoopbackServer _server = new();
    private readonly Runtime _runtime = new();
    private readonly List<string> _journal = [];

    [Fact]
    public void An_awaited_answer_resumes_between_Update_and_LateUpdate_of_a_frame()
    {
        // Ties the context to the frame: the continuation of Ask waits in the context until Step
        // calls this hook.
        _runtime.RunPostedWork = _main.Context.RunPending;
        var web = new WebRequests(_main.Context);
        _server.Body = "pong";
        new GameObject("a").AddComponent<Recorder>(r =>
        {
            r.Id = "a";
            r.Journal = _journal;
            r.OnStart = recorder => { _ = Ask(web); };
        });

        var frames = 0;
        // At 2 ms of sleep per frame, the budget gives the server at least 4 seconds.
        while (!_journal.Contains("answer pong") && frames++ < 2000)
        {
            _runtime.Step(1f / 60);
            Thread.Sleep(2);
        }

        var answered = _journal.IndexOf("answer pong");
        // Above 0, not just found, because the slice below also reads the entry before it.
        Assert.True(answered > 0, "no answer within the frame budget");
        Assert.Equal(["a.Update", "answer pong", "a.LateUpdate"], _journal[(answered - 1)..(answered + 2)]);
    }

    private async Task Ask(WebRequests web)
    {
        var response = await web.GetAsync(_server.BaseUrl + "ping");
        _journal.Add("answer " + response.Text);
    }

    public void Dispose()
    {
        _server.Dispose();
        _main.Dispose();
    }
}
