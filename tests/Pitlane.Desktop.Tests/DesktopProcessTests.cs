/*
 * Runs the built program in a child process and judges it by what a caller can see: exit code,
 * standard output, standard error and the files left in its data directory. Each test goes through
 * RunDesktop, which starts the program, drains both streams and returns only after the exit, so
 * files can be read straight afterwards. Exit code 0 is a normal run, 1 a missing display, 2 bad
 * arguments or an unknown scene, and 3 a refused level file. The screenshot test also builds the
 * same scene headless in this process to learn where things must appear in the picture.
 */
using System.Diagnostics;
using System.Numerics;
using Pitlane.Desktop;
using Pitlane.Desktop.Showcase;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Tests;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Tests;

/// <summary>The program itself, started as a child process the way a player or a script starts it.</summary>
[Collection("desktop process")]
public class DesktopProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with its
    /// own empty directory and no save from another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("pitlane-desktop-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static (int Exit, string Out, string Err) RunDesktop(params string[] args) => RunDesktop(args, withoutDisplay: false);

    /// <summary>
    /// Starts the program with dotnet from the test's output folder and waits for it to end. With
    /// withoutDisplay set, the child loses both display variables while the test process keeps its
    /// own.
    /// </summary>
    private static (int Exit, string Out, string Err) RunDesktop(string[] args, bool withoutDisplay)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Pitlane.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child inherits this process's environment, so a data directory set on the
        // developer's machine is removed before it can reach the run.
        start.Environment.Remove("PITLANE_DATA_DIR");
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(start)!;
        // Both streams are read while the child runs. Reading one to its end first could hang: the
        // child would block on the full pipe of the other and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // A child that hangs is ended with its own children, so none of them goes on holding
            // the data directory that Dispose deletes.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("Pitlane.Desktop did not exit within 2 minutes");
        }
        // Result waits until each stream has reached its end, so text written just before the exit
        // is included.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Headless_runs_the_showcase_without_loading_anything_of_raylib()
    {
        var (exit, output, error) = RunDesktop("--headless", "--frames", "60", "--report-loaded", "--data-dir", _data);
        // Assert.True is used for the exit code because its message can carry the child's standard
        // error, which tells why a run failed.
        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.Contains("loaded assembly Pitlane.Engine", output);
        Assert.Contains("loaded assembly Pitlane.Desktop", output);
        Assert.Contains("loaded native", output); // the native list was read at all
        Assert.DoesNotContain("raylib", output, StringComparison.OrdinalIgnoreCase);
        Assert.True(File.Exists(Path.Combine(_data, "prefs.db")), "the preferences store was not opened in the data directory");
    }

    [Fact]
    public void Report_startup_prints_each_step_of_the_start_once_and_in_order()
    {
        var (exit, output, error) = RunDesktop("--headless", "--realtime", "--frames", "90", "--report-startup", "--data-dir", _data);
        Assert.True(exit == 0, $"exit {exit}: {error}");
        // Keeps only lines of exactly three words that begin with "startup", such as "startup main
        // 12.5", and reads the last word as the time. Other output is ignored.
        var steps = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim().Split(' '))
            .Where(p => p is ["startup", _, _])
            .Select(p => (Step: p[1], At: double.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
        // The process's own start first (the OS's clock grain), then the program's steps as they come; the
        // server answers beside the first frame (1.5 s of frames leave it time), and there is no window.
        Assert.Equal(["main", "process", "session", "scene", "frame", "server"], steps.Select(s => s.Step));
        // steps[0] is main and steps[1] is process: the process line is printed second, yet its
        // time must not be later than main's.
        Assert.True(steps[1].At <= steps[0].At, "the process started after main");
        // The process step is left out because its time lies before main's although it is printed
        // after it. The remaining times must equal their own sorted copy, so they may repeat but
        // never go back.
        var program = steps.Where(s => s.Step is not "process").Select(s => s.At).ToList();
        Assert.Equal(program.Order(), program);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_start_up_and_shut_down_and_the_play_diagnostics_only_when_verbose(bool verbose)
    {
        // The embedded server is switched off by a setting, which travels on the same command line
        // as the flags.
        string[] args = ["--headless", "--scene", "1", "--frames", "30", "--data-dir", _data, "--Backend:Embedded=false"];
        var (exit, _, error) = RunDesktop(verbose ? [.. args, "--verbose"] : args);
        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.Contains("Scene 1 \"Garage\" is running", error);
        Assert.Contains("Shut down in", error);
        // The ad manager's lines are diagnostics: always in the file, on the terminal only when asked for.
        const string diagnostic = "AdManager: no ad network; ads are off";
        var log = File.ReadAllText(Path.Combine(_data, DesktopSession.LogFileName));
        Assert.Contains(diagnostic, log);
        Assert.Contains("Shut down in", log);
        Assert.Equal(verbose, error.Contains(diagnostic, StringComparison.Ordinal));
    }

    [Fact]
    public void Headless_bench_prints_the_frame_figures()
    {
        var (exit, output, error) = RunDesktop("--headless", "--bench", "--frames", "50", "--data-dir", _data);
        Assert.True(exit == 0, $"exit {exit}: {error}");
        // Fifty frames are run and 40 are reported, so ten of them stay out of the figures. The
        // pattern fixes the layout and the decimal point, not the speed, which depends on the
        // machine.
        Assert.Matches(@"frames 40, mean \d+\.\d{3} ms, p50 \d+\.\d{3} ms, p99 \d+\.\d{3} ms, FPS \d+\.\d", output);
    }

    [Fact]
    public void The_autopilot_plays_the_garage_from_an_empty_save_earns_unlocks_and_writes_its_report()
    {
        var report = Path.Combine(_data, "report");
        // No --scene: the autopilot plays the garage by default (the menu has no player to steer).
        var (exit, output, error) = RunDesktop("--headless", "--autopilot", "--minutes", "7", "--report", report, "--data-dir", _data);
        Assert.True(exit == 0, $"exit {exit}: {error}");

        // The summary line gives the number of purchases, which is then compared with the purchase
        // lines on the console, the event rows of the CSV and the dashed lines of the chart. All
        // four must agree.
        var summary = System.Text.RegularExpressions.Regex.Match(output, @"autopilot: (\d+) of (\d+) unlocks in (\d+\.\d) min of game time \((\d+\.\d) s wall\)");
        Assert.True(summary.Success, output);
        var unlocked = int.Parse(summary.Groups[1].Value);
        Assert.InRange(unlocked, 1, int.Parse(summary.Groups[2].Value));
        // One line per purchase: a zone, a hire or a ladder step.
        Assert.Equal(unlocked, System.Text.RegularExpressions.Regex.Matches(output, @"^(unlock|hire|upgrade) +\d+/\d+ at", System.Text.RegularExpressions.RegexOptions.Multiline).Count);

        var csv = File.ReadAllLines(Path.Combine(report, "economy.csv"));
        Assert.Equal("seconds,cash,event", csv[0]);
        Assert.Equal("0.00,0,start", csv[1]);    // an empty save: no cash to begin with
        Assert.Equal(unlocked, csv.Count(l => l.Contains(",unlock ") || l.Contains(",hire ") || l.Contains(",upgrade ")));
        Assert.Contains(csv, l => l.Contains(",upgrade "));   // seven minutes buy the first ladder steps
        // The header row is skipped because its second column is the word "cash", which int.Parse
        // would reject.
        Assert.Contains(csv.Skip(1), l => int.Parse(l.Split(',')[1]) > 0);
        var svg = File.ReadAllText(Path.Combine(report, "economy.svg"));
        Assert.StartsWith("<svg", svg);
        Assert.Equal(unlocked, System.Text.RegularExpressions.Regex.Matches(svg, "stroke-dasharray").Count);
    }

    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--headless", "--scene", "7")]
    [InlineData("--headless", "--autopilot", "--scene", "0")]
    public void Bad_arguments_and_unknown_scenes_exit_with_code_2_and_say_why(params string[] args)
    {
        // The data directory is appended after the arguments under test, so even a run that was
        // wrongly accepted would write only to the test's own folder.
        var (exit, _, error) = RunDesktop(args.Append("--data-dir").Append(_data).ToArray());
        Assert.Equal(2, exit);
        Assert.True(error.Contains("--frames") || error.Contains("no scene 7") || error.Contains("--autopilot plays the garage (scene 1); drop --scene 0"), error);
        Assert.DoesNotContain("   at ", error);   // a reason, not a stack trace
    }

    [Fact]
    public void A_broken_level_file_stops_the_program_before_anything_starts_with_every_error_on_its_own_line()
    {
        var level = Path.Combine(_data, "broken.json");
        // The level is the shipped one, read from the game assembly's resources and then damaged
        // in two places: one unlock target is misspelt and one price is made negative. The rest
        // stays valid, so exactly two errors are expected.
        using (var stream = typeof(Pitlane.Game.Content.Levels.LevelLoader).Assembly.GetManifestResourceStream("Pitlane.Game.content.levels.garage.json")!)
        using (var reader = new StreamReader(stream))
            // The eighth zone's price is set whatever the shipped tuning makes it.
            File.WriteAllText(level, System.Text.RegularExpressions.Regex.Replace(reader.ReadToEnd()
                .Replace("\"unlocks\": \"oil-pump\"", "\"unlocks\": \"oil-pimp\""),
                "(\"unlocks\": \"tuning-lift\", \"price\": )\\d+", "${1}-150"));

        var (exit, output, error) = RunDesktop("--headless", "--scene", "1", "--level", level, "--data-dir", _data);

        Assert.Equal(3, exit);
        // Indexes in the messages count from zero, so zones[7] is the eighth zone. Finding both
        // messages in one run shows that checking goes on after the first error.
        Assert.Contains($"{level}: chains[0].zones[6].unlocks: points nowhere", error);
        Assert.Contains($"{level}: chains[0].zones[7].price: is negative (-150)", error);
        Assert.Contains("2 error(s); not starting", error);
        // The reasons go to standard error, so a refused start leaves standard output empty.
        Assert.Empty(output);
        Assert.False(File.Exists(Path.Combine(_data, "prefs.db")), "a refused level must not start the game");
    }

    [Fact]
    public void The_garage_runs_headless_from_the_shipped_level()
    {
        var (exit, _, error) = RunDesktop("--headless", "--scene", "1", "--frames", "120", "--data-dir", _data);
        Assert.True(exit == 0, $"exit {exit}: {error}");
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits_1_instead_of_crashing()
    {
        // The run is a windowed one because --headless is absent; with it, no display would be
        // needed.
        var (exit, _, error) = RunDesktop(new[] { "--frames", "5", "--data-dir", _data }, withoutDisplay: true);
        Assert.Equal(1, exit);
        Assert.Contains("no display", error);
    }

    [SkippableFact]
    public void Window_screenshot_of_the_showcase_shows_the_crate_and_the_title_where_the_scene_puts_them()
    {
        TestDisplay.Require();
        var shot = Path.Combine(_data, "showcase.png");
        var (exit, output, error) = RunDesktop("--scene", DesktopScenes.Showcase.ToString(), "--screenshot", shot, "--frames", "60", "--data-dir", _data);
        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.Contains("screenshot", output);
        Assert.True(File.Exists(shot));

        // Where things must be: the same scene, built headless at the window's size, 60 frames in.
        var host = new HeadlessHost();
        DesktopScenes.Register(host.Runtime);
        host.Runtime.LoadSceneNow(DesktopScenes.Showcase);
        host.Run(60);
        // The point is projected through the camera of the scene just loaded, so the host must
        // have loaded it and run its frames first. The offset moves the sample away from the
        // crate's origin.
        var crate = Camera.Main!.WorldToScreenPoint(host.Runtime.FindObject(ShowcaseScene.CrateName)!.Transform.Position + new Vector3(0f, 0.3f, -0.5f));
        var title = host.Runtime.FindObject(ShowcaseScene.TitleName)!.GetComponent<RectTransform>()!.Rect;

        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            (int R, int G, int B) At(float x, float y)
            {
                // Screen positions count y from the bottom and image rows count from the top, so
                // the row is 959 - y: y = 0 reads the last row, 959.
                var c = Raylib_cs.Raylib.GetImageColor(image, (int)x, 959 - (int)y);
                return (c.R, c.G, c.B);
            }
            var box = At(crate.X, crate.Y);
            // Red only has to lead the other two channels by more than 70, so shading may change
            // the exact colour without failing the test.
            Assert.True(box.R > box.G + 70 && box.R > box.B + 70, $"expected the red crate at {crate}, found {box}");

            // Samples every second pixel of the title's left part, 4 pixels in from its edges.
            // Light pixels count as letters and dark ones as the bar; the blended edges of the
            // letters fall between the limits and count as neither.
            int light = 0, dark = 0;
            for (var y = title.YMin + 4; y < title.YMax - 4; y += 2)
            for (var x = title.XMin + 4; x < title.XMin + 300f; x += 2)
            {
                var (r, g, b) = At(x, y);
                if (r > 200 && g > 200 && b > 200) light++;
                else if (r < 70 && g < 70 && b < 80) dark++;
            }
            Assert.True(light > 150, $"only {light} light pixels of the title text \"{ShowcaseScene.TitleText}\"");
            Assert.True(dark > light, "the dark title bar should show around the letters");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion above throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
