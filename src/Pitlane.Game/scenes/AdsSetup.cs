using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Scenes;

/// <summary>
/// Adds the ads to a built scene: the ad overlay (full-screen ads and the bottom banner), the
/// countdown panel before each interstitial, the ad manager wired to the scene's cash, and optionally
/// the reward button (watch a video for cash, as often as the level's <see cref="RewardButtonEntry"/> allows).
/// </summary>
public static class AdsSetup
{
    public const string InitialLabel = "Before advertising: 3";
    private static readonly Vector2 Reference = new(1080f, 1920f);

    public static AdManager AddTo(Runtime runtime, bool rewardButton) => AddTo(runtime, rewardButton ? new RewardButtonEntry() : null);

    public static AdManager AddTo(Runtime runtime, RewardButtonEntry? rewardButton)
    {
        using var scope = runtime.BeginBuild();
        var root = new GameObject("Ads");
        root.AddComponent<AdOverlay>();

        var canvas = CanvasFit.ScreenCanvas(new GameObject("Ad Countdown Canvas", root.Transform), Reference, sortingOrder: 900);
        var panel = UIElements.CreateElement("TimerPanel", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 220f));
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = new Color(0.08f, 0.09f, 0.12f, 0.92f);
            // Only a notice: a press on it still steers the player.
            i.RaycastTarget = false;
        });
        var label = UIElements.CreateElement("TimerText", panel.Transform).StretchToParent();
        var text = label.GameObject.AddComponent<Text>(t =>
        {
            t.Value = InitialLabel;
            t.FontSize = 64f;
            t.Bold = true;
        });
        panel.GameObject.SetActive(false);

        var cash = runtime.FindObjectOfType<SoftCurrencyHolder>(includeInactive: true);
        var manager = root.AddComponent<AdManager>(m =>
        {
            m.TimerPanel = panel.GameObject;
            m.TimerText = text;
            m._currencyHolder = cash;
            if (rewardButton is not null) m.RewardCashAmount = rewardButton.Cash;
        });

        if (rewardButton is { } rule)
        {
            // Under the settings gear in the top right corner, not over it.
            var rect = UIElements.CreateElement("Reward Button", canvas.Transform).Place(new Vector2(1f, 1f), new Vector2(260f, 130f), new Vector2(-30f, -310f));
            rect.GameObject.AddComponent<Image>(i =>
            {
                i.Icon = "Rounded";
                i.Color = new Color(0.95f, 0.62f, 0.1f, 1f);
            });
            var button = rect.GameObject.AddComponent<Button>();
            var caption = UIElements.CreateElement("Label", rect.Transform).Place(new Vector2(0.5f, 1f), new Vector2(250f, 76f), new Vector2(0f, -6f)).GameObject.AddComponent<Text>(t =>
            {
                t.Value = "+" + rule.Cash + " AD";
                t.FontSize = 44f;
                t.Bold = true;
                t.BestFit = true;
            });
            var note = UIElements.CreateElement("Note", rect.Transform).Place(new Vector2(0.5f, 0f), new Vector2(250f, 46f), new Vector2(0f, 6f)).GameObject.AddComponent<Text>(t =>
            {
                t.FontSize = 30f;
                t.BestFit = true;
            });
            root.AddComponent<RewardButton>(r =>
            {
                r._manager = manager;
                r._button = button;
                r._caption = caption;
                r._note = note;
                r._cash = rule.Cash;
                r._cooldownSeconds = rule.CooldownSeconds;
                r._perDay = rule.PerDay;
            });
        }
        return manager;
    }
}
