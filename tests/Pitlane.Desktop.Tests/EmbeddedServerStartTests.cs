namespace Pitlane.Desktop.Tests;

/// <summary>The embedded server starts beside the window: from the first frame, never while the program opens.</summary>
[Collection("desktop process")]
public sealed class EmbeddedServerStartTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pitlane-server-start-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static bool Ends(Task task) => task.Wait(TimeSpan.FromSeconds(60));

    [Fact]
    public async Task The_server_starts_on_the_first_frame_and_the_online_layer_learns_its_address_then()
    {
        var options = new DesktopOptions { Headless = true, Scene = 0, DataDir = _data };
        using var session = DesktopSession.Open(options, out var exit, out var error);
        Assert.True(session is not null, $"exit {exit}: {error}");
        var server = session.Server!;
        var online = session.Online!;

        session.Host.LoadFirstScene(0);
        Assert.False(server.Started); // opening the program and building the first scene never wait for it
        Assert.True(online.AwaitingServer);
        Assert.Null(server.Address);

        session.Host.Runtime.Step(1f / 60f);
        Assert.True(server.Started);
        Assert.True(Ends(session.ServerStarted), "the server's start did not end");
        Assert.NotNull(server.Address);
        Assert.Equal(server.Address, await online.BackendAddress); // done already: no frame is needed to go on
        Assert.False(online.AwaitingServer);
    }

    [Fact]
    public void A_session_closed_before_its_first_frame_never_starts_the_server()
    {
        var options = new DesktopOptions { Headless = true, Scene = 0, DataDir = _data };
        var session = DesktopSession.Open(options, out _, out _)!;
        var server = session.Server!;
        session.Dispose();
        Assert.False(server.Started);
        Assert.True(server.Stopped); // nothing left running
        Assert.False(File.Exists(Path.Combine(_data, EmbeddedServer.FileName)));
    }
}
