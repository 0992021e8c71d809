using System.Globalization;
using System.Numerics;
using System.Text;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Progress;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Feel;

/// <summary>
/// What erasing all progress takes away, told before (in the question) and after (a notice over the
/// fresh scene). The device's account is a file of its own outside the preferences, so the online
/// account and its balances stay.
/// </summary>
public static class ProgressErasure
{
    public const string Question = "Erase all progress?";
    public const string Kept = "Your account and its online balances stay.";
    public const float NoticeSeconds = 5f;

    /// <summary>The progress the running scene's store holds, one line per kind, and what stays.</summary>
    public static string Describe(Runtime runtime)
    {
        var lines = Lines(runtime);
        var text = new StringBuilder();
        if (lines.Count == 0) text.Append("Nothing is saved yet.\n");
        else
        {
            text.Append("This erases:\n");
            foreach (var line in lines) text.Append("  - ").Append(line).Append('\n');
        }
        return text.Append(Kept).ToString();
    }

    /// <summary>Called as the reset starts: logs what goes and leaves a notice that outlives the reload.</summary>
    public static void Announce()
    {
        var runtime = Runtime.Current;
        var lines = Lines(runtime);
        var said = lines.Count == 0 ? "Progress erased; nothing was saved." : "Progress erased: " + string.Join(", ", lines) + ".";
        Log.Info(said + " " + Kept);
        using var scope = runtime.BeginBuild();
        var root = new GameObject(runtime, "Erased Notice", null);
        var canvas = CanvasFit.ScreenCanvas(root, new Vector2(1080f, 1920f), sortingOrder: 1150);
        var box = UIElements.CreateElement("Erased Box", canvas.Transform).Place(new Vector2(0.5f, 1f), new Vector2(960f, 260f), new Vector2(0f, -220f));
        box.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = new Color(0.08f, 0.09f, 0.12f, 0.92f);
            i.RaycastTarget = false;
        });
        UIElements.CreateElement("Erased Text", box.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 220f)).GameObject.AddComponent<Text>(t =>
        {
            t.Value = said + "\n" + Kept;
            t.FontSize = 40f;
            t.BestFit = true;
        });
        root.AddComponent<TimedNotice>(n => n._seconds = NoticeSeconds);
        GameObject.DontDestroyOnLoad(root);
    }

    private static List<string> Lines(Runtime runtime)
    {
        var store = runtime.Preferences;
        var p = ProgressReport.Read(store, ProgressKeys.FromScene(runtime));
        var lines = new List<string>();
        static string N(long n) => n.ToString(CultureInfo.InvariantCulture);
        if (p.Cash > 0) lines.Add("$" + N(p.Cash) + " cash");
        if (p.PaidZones > 0) lines.Add(N(p.PaidZones) + (p.PaidZones == 1 ? " paid zone" : " paid zones"));
        var upgrades = p.SpeedLevel + p.CapacityLevel + p.AssistantsSpeedLevel + p.AssistantsCapacityLevel;
        if (upgrades > 0) lines.Add(N(upgrades) + (upgrades == 1 ? " upgrade" : " upgrades"));
        if (p.Hired > 0) lines.Add(N(p.Hired) + (p.Hired == 1 ? " hired assistant" : " hired assistants"));
        if (p.TutorialComplete) lines.Add("the finished tutorial");
        if (p.Sessions > 0 || p.PlayTimeSeconds > 0)
            lines.Add(N(p.Sessions) + (p.Sessions == 1 ? " session, " : " sessions, ") + TimeSpan.FromSeconds(p.PlayTimeSeconds).ToString("c", CultureInfo.InvariantCulture) + " of play");
        if (store.HasKey(GameSettings.FrameCapKey)) lines.Add("your settings");
        return lines;
    }
}

/// <summary>A notice that removes itself after a few real seconds, whatever the game clock does.</summary>
public sealed class TimedNotice : Behaviour
{
    internal float _seconds = 5f;

    private float _shown;

    protected override void Update()
    {
        _shown += Time.UnscaledDeltaTime;
        if (_shown >= _seconds) Destroy(GameObject);
    }
}
