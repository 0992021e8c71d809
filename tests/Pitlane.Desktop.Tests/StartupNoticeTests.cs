/*
 * Starts headless desktop sessions over a temporary data directory whose prefs.db and server.db
 * may hold junk, then checks the kept copy, the notice panel and the fresh files. The test writes
 * its damaged files first, because the session reads the directory while opening. Open then runs
 * the frames and the wait after which the notices can be read. xunit makes a new instance per test
 * case, so the cases don't share a directory.
 */
using Pitlane.Desktop.Overlay;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Tests;

/// <summary>
/// Files of the data directory that cannot be read: kept aside, replaced by fresh ones, and told on the
/// game's first screen (the server's, which starts beside the window, on the frame after its start).
/// </summary>
[Collection("desktop process")]
public class StartupNoticeTests : IDisposable
{
    /// <summary>
    /// Sixteen characters repeated 600 times give 9,600 bytes of plain text. The kept copy is
    /// compared with this same array, so it has to survive byte for byte.
    /// </summary>
    private static readonly byte[] Damaged = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("lost in a crash ", 600)));
    private readonly string _data = Directory.CreateTempSubdirectory("pitlane-notice-").FullName;

    /// <summary>
    /// Runs after the test method, whose own using has by then disposed the session working in this
    /// directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Returns a session the caller must dispose, with the first scene loaded and the server's
    /// start ended.
    /// </summary>
    private DesktopSession Open()
    {
        var options = new DesktopOptions { Headless = true, Scene = 1, DataDir = _data };
        var session = DesktopSession.Open(options, out var exit, out var error);
        Assert.True(session is not null, $"exit {exit}: {error}");
        session.Host.LoadFirstScene(1);
        session.Host.Runtime.Step(1f / 60f);
        Assert.True(session.ServerStarted.Wait(TimeSpan.FromSeconds(60)), "the embedded server's start did not end");
        // Without this frame, a notice about server.db could still be missing from the panel.
        session.Host.Runtime.Step(1f / 60f);
        return session;
    }

    /// <summary>
    /// The wildcard covers a suffix the test can't know. Assert.Single fails on no copy as well as
    /// on two.
    /// </summary>
    private string KeptCopy(string file) => Assert.Single(Directory.GetFiles(_data, file + ".corrupt-*"));

    [Theory]
    [InlineData("prefs.db", "Your saved game could not be read", "A new game was started.")]
    [InlineData("server.db", "The game server's data could not be read", "The game server started afresh")]
    public void An_unreadable_file_is_kept_aside_and_the_first_screen_says_which_where_and_what_now(string file, string title, string outcome)
    {
        File.WriteAllBytes(Path.Combine(_data, file), Damaged);

        using var session = Open();

        var copy = KeptCopy(file);
        Assert.Equal(Damaged, File.ReadAllBytes(copy));
        var panel = session.Host.Runtime.FindObjectOfType<NoticePanel>();
        Assert.NotNull(panel);
        Assert.True(panel.IsShown);
        var shown = string.Join("\n", panel.ShownTexts);
        Assert.Contains(title, shown);
        Assert.Contains($"The file {file} in {_data} could not be read", shown);
        Assert.Contains($"It was kept as {Path.GetFileName(copy)} in the same folder", shown);
        Assert.Contains(outcome, shown);

        // And the fresh files work: the preferences store, the server answers.
        session.Preferences.SetInt("probe", 7);
        Assert.NotNull(session.Server);
        Assert.NotNull(session.Server.Address);
        using var http = new HttpClient { BaseAddress = new Uri(session.Server.Address) };
        // Sent without await: the game's main-thread context would hold the continuation until a frame runs.
        Assert.True(http.Send(new HttpRequestMessage(HttpMethod.Get, "/v1/health")).IsSuccessStatusCode);

        // OK takes the panel away.
        var ok = panel.OkButton.RectTransform.Rect.Center;
        // One frame runs with the pointer set on OK and the next with button 0 up, so the click
        // spans two frames.
        session.Host.Runtime.Input.SetPointer(true, ok);
        session.Host.Runtime.Step(1f / 60f);
        session.Host.Runtime.Input.SetPointerButton(0, false);
        session.Host.Runtime.Step(1f / 60f);
        Assert.False(panel.IsShown);
    }

    [Fact]
    public void Readable_files_give_no_notice_and_both_unreadable_give_both()
    {
        // The directory starts empty, so files that don't exist yet must give no notice either.
        // The block disposes this session before its files are overwritten below.
        using (var clean = Open())
            Assert.Null(clean.Host.Runtime.FindObjectOfType<NoticePanel>());

        File.WriteAllBytes(Path.Combine(_data, "prefs.db"), Damaged);
        File.WriteAllBytes(Path.Combine(_data, "server.db"), Damaged);
        using var session = Open();
        var panel = session.Host.Runtime.FindObjectOfType<NoticePanel>()!;
        // The text starts "The file prefs.db in ...", so word 2 is the file name. The order counts
        // too: preferences first, then the server.
        Assert.Equal(["prefs.db", "server.db"], panel.Notices.Select(n => n.Text.Split(' ')[2]));
        Assert.Equal(4, panel.ShownTexts.Count());
    }
}
