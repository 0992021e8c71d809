/*
 * Shows the money earned while away on a card over the screen and passes the player's answer back
 * to the keeper. Build makes the object tree, leaves it inactive and returns the component; the
 * keeper's Return coroutine later calls Show when an amount is waiting, and its Collect pays and
 * then calls Hide. The panel holds only display text: the amount itself stays in the preferences
 * until Collect clears it. The keeper comes as a function because GameFeel.Build needs the panel
 * before it can make the keeper.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Feel;

/// <summary>The "while you were away" panel: what the garage earned while closed, and the button that collects it.</summary>
public sealed class AwayPanel : Behaviour
{
    public const string ObjectName = "Away Panel";
    public const string Title = "while you were away";

    internal Text? _amount;
    internal Text? _away;
    internal Button? _collect;

    /// <summary>
    /// Read from the object's own active state, so there is no separate flag to keep in step with
    /// Show and Hide.
    /// </summary>
    public bool IsOpen => GameObject.ActiveSelf;

    public string AmountText => _amount!.Value;

    protected override void OnValidate()
    {
        Require(_amount, "_amount");
        Require(_away, "_away");
        Require(_collect, "_collect");
    }

    /// <summary>
    /// The amount can include money left uncollected from earlier absences, while the time covers
    /// only the latest one, so a large sum beside "0 min" is possible. The texts are set before the
    /// object is activated.
    /// </summary>
    public void Show(int amount, TimeSpan away)
    {
        _amount!.Value = "+" + amount.ToString(CultureInfo.InvariantCulture);
        _away!.Value = AwayText(away);
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Pays nothing by itself: Collect adds the money first and calls this last.
    /// </summary>
    public void Hide() => GameObject.SetActive(false);

    public static string AwayText(TimeSpan away)
    {
        // Rounded to whole minutes before the split into hours, so 59.6 minutes becomes 60 and
        // reads "1 h 0 min", not "60 min"; 95 reads "1 h 35 min", and under half a minute reads "0
        // min".
        var minutes = (int)Math.Round(away.TotalMinutes);
        return minutes >= 60
            ? string.Create(CultureInfo.InvariantCulture, $"{minutes / 60} h {minutes % 60} min")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes} min");
    }

    /// <summary>Builds the panel (closed) on a screen canvas over the garage's, wired to the keeper's collect.</summary>
    public static AwayPanel Build(Runtime runtime, Func<AwayEarningsKeeper?> keeper)
    {
        using var scope = runtime.BeginBuild();
        var root = new GameObject(runtime, ObjectName, null);
        var canvas = CanvasFit.ScreenCanvas(root, new Vector2(1080f, 1920f), sortingOrder: 1040);
        root.AddComponent<PointerBlocker>();
        var dim = UIElements.CreateElement("Away Dim", canvas.Transform).StretchToParent();
        dim.GameObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.6f));

        var card = UIElements.CreateElement("Away Card", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 820f));
        card.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Color.FromHex("#243447");
        });
        Label(card.Transform, "Away Title", Title, 64f, new Vector2(0f, -60f), Color.White);
        var away = Label(card.Transform, "Away Time", "", 44f, new Vector2(0f, -170f), Color.FromHex("#A9B7C6"));

        var coin = UIElements.CreateElement("Away Coin", card.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), new Vector2(-230f, 40f));
        coin.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Circle";
            i.Color = Color.FromHex("#FFD23F");
            i.RaycastTarget = false;
        });
        var amount = UIElements.CreateElement("Away Amount", card.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(440f, 140f), new Vector2(60f, 40f));
        var amountText = amount.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 110f;
            t.Bold = true;
            t.Color = Color.FromHex("#FFD23F");
            t.Alignment = TextAlignment.MiddleLeft;
            // The amount can reach int.MaxValue, eleven characters with its plus sign, in a box
            // 440 wide.
            t.BestFit = true;
        });

        var collect = UIElements.CreateElement("Away Collect", card.Transform).Place(new Vector2(0.5f, 0f), new Vector2(480f, 150f), new Vector2(0f, 70f));
        collect.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Color.FromHex("#43A047");
        });
        var button = collect.GameObject.AddComponent<Button>();
        var caption = UIElements.CreateElement("Caption", collect.Transform).StretchToParent();
        caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "Collect";
            t.FontSize = 64f;
            t.Bold = true;
        });

        var panel = root.AddComponent<AwayPanel>(p =>
        {
            p._amount = amountText;
            p._away = away;
            p._collect = button;
        });
        // The keeper is looked up at each click, not here, where it does not exist yet; until it
        // does, a click does nothing. Collect zeroes the waiting amount before paying, so a second
        // call adds no money.
        button.Clicked += () => keeper()?.Collect();
        // Escape closes it like any panel, and closing it collects: the earnings are never left behind.
        root.AddComponent<ClosablePanel>().Closed += () => keeper()?.Collect();
        // The keeper sits on another object, so its coroutine still runs and can open this panel
        // while it is inactive.
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Anchored to the middle of the card's top edge, so a negative Y moves the label down: the
    /// title is at -60 and the time below it at -170.
    /// </summary>
    private static Text Label(Transform card, string name, string value, float size, Vector2 position, Color color)
    {
        var rect = UIElements.CreateElement(name, card).Place(new Vector2(0.5f, 1f), new Vector2(800f, 100f), position);
        return rect.GameObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Bold = true;
            t.Color = color;
        });
    }
}
