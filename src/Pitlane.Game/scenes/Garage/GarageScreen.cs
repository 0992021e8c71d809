/*
 * Builds the screen-space interface: one canvas, a stretched safe area inside it, and the panels,
 * banners and buttons placed in that area. BuildScreen makes the stick's Inputer first, draws the
 * touch stick for it last, and returns it to the caller. The cash holder passed in is shared, so
 * the amount shown and the debug button work on the same money.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// The screen: the cash panel, the touch stick and, only with the debug setting, a cash button.
internal sealed partial class GarageBuilder
{
    /// <summary>
    /// Null until BuildScreen has run.
    /// </summary>
    private RectTransform? _screen;

    private Inputer BuildScreen(SoftCurrencyHolder cash)
    {
        var ui = level.Ui;
        var inputer = new GameObject("Stick Input").AddComponent<Inputer>(i => i.Radius = ui.StickRadius);

        var canvas = CanvasFit.ScreenCanvas(new GameObject("Screen Canvas"), Flat(ui.ReferenceResolution));
        var screen = UIElements.CreateElement("Safe Area", canvas.Transform).StretchToParent();
        _screen = screen;
        BuildCashPanel(screen, cash);
        // BuildRush has to run before this: with _rush still null the banner is skipped, and a
        // clock made later would have none.
        BuildRushBanner(screen);
        BuildBoostBanner(screen);
        BuildNextGarageButton(screen);
        if (Tuning.DebugCashButton) BuildDebugCashButton(screen, cash);

        SceneKit.TouchStick(inputer, screen, ui.StickRingSize, ui.StickKnobSize);
        return inputer;
    }

    private void BuildCashPanel(RectTransform screen, SoftCurrencyHolder cash)
    {
        // Anchored to the top left corner, 30 units in and 40 down.
        var panel = UIElements.CreateElement("Cash Panel", screen.Transform)
            .Place(new Vector2(0f, 1f), new Vector2(360f, 110f), new Vector2(30f, -40f));
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(Look.Panel);
            // The panel only displays, so it must not catch presses meant for the stick.
            i.RaycastTarget = false;
        });
        var text = SceneKit.CoinAmount("Amount", panel.Transform, coinSize: 70f, coinLeft: 20f, textLeft: 110f, fontSize: 60f, Colour(Look.Coin));
        panel.GameObject.AddComponent<CurrencyView>(v =>
        {
            v._holder = cash;
            v._currencyText = text;
        });
    }

    /// <summary>A testing aid that hands out cash; earning would mean nothing with it on screen, so it needs the debug setting.</summary>
    private void BuildDebugCashButton(RectTransform screen, SoftCurrencyHolder cash)
    {
        var button = UIElements.CreateElement("Add Cash", screen.Transform)
            .Place(new Vector2(1f, 1f), new Vector2(220f, 110f), new Vector2(-30f, -170f));
        button.GameObject.AddComponent<Image>(i => i.Color = Colour(Look.BuyZone));
        button.GameObject.AddComponent<Button>();
        var caption = UIElements.CreateElement("Caption", button.Transform).StretchToParent();
        caption.GameObject.AddComponent<Text>(t =>
        {
            // The invariant culture keeps the digits and sign the same on every device.
            t.Value = "DEBUG +" + Tuning.DebugCashValue.ToString(CultureInfo.InvariantCulture);
            t.FontSize = 40f;
            t.Bold = true;
            t.BestFit = true;
        });
        button.GameObject.AddComponent<AddCurrencyButton>(a =>
        {
            a._currencyHolder = cash;
            // Same setting as the caption, so the label matches the amount handed out.
            a._addValue = Tuning.DebugCashValue;
        });
    }
}
