using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Feel;

/// <summary>
/// Adds the game feel to a scene being built: the sound observer, the reward effects, the settings
/// panel and, on a screen, the gear that opens it. Call it last in a scene builder, inside its build
/// scope, so the observers find everything the scene has.
/// </summary>
public static class GameFeel
{
    public const string ObjectName = "Game Feel";
    public const string SettingsButtonName = "Settings Button";

    /// <param name="awayCash">In a garage: the cash the earnings of the time away go to (none elsewhere).</param>
    /// <param name="awayKeys">That garage's keys (the first garage's when none are given).</param>
    /// <param name="rewards">The level's look of rewards (the "+N" size and the coins flying to the counter); the defaults, without coins, when none.</param>
    /// <param name="particles">The level's particle presets, for the purchase sparks and the confetti (the first shipped garage's when none).</param>
    public static GameObject Build(Runtime runtime, RectTransform? screen = null, bool music = true,
        Vector2? settingsAnchor = null, Vector2? settingsPosition = null, Tarvo.IdleGame.SoftCurrencyHolder? awayCash = null,
        Pitlane.Game.Garages.GarageKeys? awayKeys = null, Pitlane.Game.Content.Levels.RewardLook? rewards = null,
        Pitlane.Game.Content.Levels.ParticlesLook? particles = null)
    {
        using var scope = runtime.BeginBuild();
        SettingsPanel.Build(runtime);
        if (screen is not null) BuildSettingsButton(screen, settingsAnchor, settingsPosition);
        var feel = new GameObject(runtime, ObjectName, null);
        feel.AddComponent<SoundObserver>(o => o._music = music);
        feel.AddComponent<RewardEffects>(r =>
        {
            if (particles is not null)
            {
                r._sparks = particles.Purchase;
                r._sparksFull = particles.PurchaseFull;
                r._confetti = particles.Confetti;
            }
            if (rewards is null) return;
            r._look = rewards;
            r._rewardColor = Color.FromHex(rewards.Color);
            r._labelHeight = rewards.LabelHeight;
            r._labelSize = rewards.LabelSize;
            r._pickupPunch = rewards.PickupPunch;
            r._counterPunch = rewards.CounterPunch;
            r._punchTime = rewards.PunchTime;
            r._fullPrice = rewards.BurstFullPrice;
            r._smallBurst = rewards.BurstMin;
            r._bigBurst = rewards.BurstMax;
            r._punchMin = rewards.PunchMin;
            r._punchMax = rewards.PunchMax;
        });
        if (awayCash is not null)
        {
            AwayEarningsKeeper? keeper = null;
            var panel = AwayPanel.Build(runtime, () => keeper);
            keeper = feel.AddComponent<AwayEarningsKeeper>(k =>
            {
                k._cash = awayCash;
                k._panel = panel;
                if (awayKeys is null) return;
                k._garage = awayKeys.Scope;
                k._pendingKey = awayKeys.AwayPending;
            });
        }
        return feel;
    }

    /// <summary>A round gear button; by default at the top right of the screen, under whatever sits in the corner.</summary>
    public static SettingsButton BuildSettingsButton(RectTransform screen, Vector2? anchor = null, Vector2? position = null)
    {
        var rect = UIElements.CreateElement(SettingsButtonName, screen.Transform)
            .Place(anchor ?? new Vector2(1f, 1f), new Vector2(120f, 120f), position ?? new Vector2(-30f, -170f));
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Circle";
            i.Color = Color.FromHex("#243447");
        });
        var button = rect.GameObject.AddComponent<Button>();
        var caption = UIElements.CreateElement("Caption", rect.Transform).StretchToParent();
        caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "⚙";
            t.FontSize = 64f;
            t.Bold = true;
        });
        return rect.GameObject.AddComponent<SettingsButton>(b => b._button = button);
    }
}
