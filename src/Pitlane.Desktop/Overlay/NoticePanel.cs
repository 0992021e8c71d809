using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Overlay;

/// <summary>
/// The first screen's word about what went wrong at start (a save kept aside, say): shown over the
/// scene from the first frame until the player presses OK.
/// </summary>
public sealed class NoticePanel : Behaviour
{
    public const string OkText = "OK";

    private readonly List<(Text Title, Text Body)> _lines = new();

    public IReadOnlyList<StartupNotice> Notices { get; private set; } = [];

    public Button OkButton { get; private set; } = null!;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The texts as the player reads them, title then body for each notice.</summary>
    public IEnumerable<string> ShownTexts => _lines.SelectMany(l => new[] { l.Title.Value, l.Body.Value });

    /// <summary>Builds the panel over every scene; nothing when there is nothing to say.</summary>
    public static NoticePanel? Create(Runtime runtime, IReadOnlyList<StartupNotice> notices)
    {
        if (notices.Count == 0) return null;
        using var scope = runtime.BeginBuild();
        var canvas = OverlayKit.Canvas(runtime, "Notices", sortingOrder: 1100);
        OverlayKit.Backdrop(canvas.Transform);
        const float blockHeight = 320f;
        var height = notices.Count * blockHeight + 220f;
        var box = OverlayKit.Element("Box", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, height));
        OverlayKit.Image(box, OverlayKit.Panel, "Rounded");
        var panel = canvas.AddComponent<NoticePanel>();
        panel.Notices = notices;
        for (var i = 0; i < notices.Count; i++)
        {
            var top = -40f - i * blockHeight;
            var title = OverlayKit.Element("Title", box.Transform).Place(new Vector2(0.5f, 1f), new Vector2(920f, 90f), new Vector2(0f, top));
            var body = OverlayKit.Element("Text", box.Transform).Place(new Vector2(0.5f, 1f), new Vector2(920f, 220f), new Vector2(0f, top - 90f));
            panel._lines.Add((
                OverlayKit.Text(title, notices[i].Title, 44f, OverlayKit.Accent, TextAlignment.MiddleLeft, bold: true),
                OverlayKit.Text(body, notices[i].Text, 38f, OverlayKit.Light, TextAlignment.UpperLeft)));
        }
        panel.OkButton = OverlayKit.Button("OK", box.Transform, OkText, new Vector2(320f, 120f));
        panel.OkButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(320f, 120f), new Vector2(0f, 50f));
        panel.OkButton.Clicked += () => canvas.SetActive(false);
        return panel;
    }
}
