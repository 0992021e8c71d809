/*
 * Dresses the mechanics bench scene for viewing and adds a player whose cash and upgrades drive a
 * screen panel. Build stores the starting cash, lets MechanicsBenchScene build the working floor,
 * then opens a second build scope for camera, light, floor, guide arrow and player. Still inside
 * that scope it calls BuildScreen, which wires the cash display, upgrade menu, save presenter and
 * hire button to the player's components and the first mechanic. The bench scene's own record is
 * returned, so its Served count works here too.
 */
using System.Globalization;
using System.Numerics;
using Assets.Source.AI;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The assistants' bench scene made to be looked at: four bays with their mechanics under a camera,
/// a guide arrow pulsing over the first bay, and the upgrade panel (capacity and speed ladders, the
/// hire stand's button) over the player's cash. For window runs and screenshots.
/// </summary>
public static class MechanicsShowcaseScene
{
    private static readonly Color Panel = new(0.08f, 0.1f, 0.14f, 0.82f);
    private static readonly Color Green = new(0.25f, 0.75f, 0.42f, 1f);
    private static readonly Color Coin = new(0.95f, 0.82f, 0.23f, 1f);

    /// <summary>
    /// Needs at least one bay, because the hire button is given Mechanics[0].
    /// </summary>
    public static MechanicsBenchScene.Scene Build(Runtime runtime, int bays = 4, int startCash = 740)
    {
        // Written before the currency holder is created, so the amount is in the preferences when
        // the holder comes to life. For 740 the stored text is {"_value":740}; an earlier balance
        // under this key is overwritten.
        runtime.Preferences.SetString(Tarvo.IdleGame.Model.SoftCurrency.SaveKey,
            "{\"_value\":" + startCash.ToString(CultureInfo.InvariantCulture) + "}");
        var scene = MechanicsBenchScene.Build(runtime, bays, bagCapacity: 2);
        using (runtime.BeginBuild())
        {
            // Centre of the row: 4 bays stand at x = 0, 7, 14 and 21, which gives 3 * 7 / 2 =
            // 10.5.
            var middle = (bays - 1) * 7f / 2f;
            var camera = new GameObject("Main Camera");
            // From 21 units up, a 42 degree downward tilt meets the ground about 23 units ahead,
            // near z = -2, so the row of bays at z = 0 sits close to the middle of the picture.
            camera.Transform.Position = new Vector3(middle, 21f, -25f);
            camera.Transform.Rotation = VectorMath.Euler(42f, 0f, 0f);
            camera.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 58f;
                c.Background = Color.FromHex("#9CC7E8");
            });
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = VectorMath.Euler(new Vector3(55f, -35f, 0f));
            sun.AddComponent<DirectionalLight>(l =>
            {
                l.Intensity = 0.85f;
                l.Ambient = new Color(0.42f, 0.44f, 0.5f);
            });
            // The box is 0.1 thick and centred at -0.05, which puts its top at y = 0 where the
            // bays stand. With 4 bays it is 36 wide, from x = -7.5 to 28.5.
            SceneKit.Shape("Floor", PrimitiveShape.Box, new Vector3(middle, -0.05f, -2f), new Vector3(bays * 7f + 8f, 0.1f, 36f),
                Color.FromHex("#9AA3AD"), shadows: false);

            var arrow = new GameObject("Guide Arrow").AddComponent<Arrow>();
            // A fixed x, not derived from the bay count, so there is a bay beneath it only when
            // bays is 2 or more.
            arrow.Transform.Position = new Vector3(7f, 3.2f, 0f); // over the second bay
            // The half turn is made on the child, which leaves the arrow's own transform unrotated
            // for the components on it.
            SceneKit.Shape("Arrow Head", PrimitiveShape.Cone, new Vector3(0f, 0f, 0f), new Vector3(0.9f, 1.1f, 0.9f), Color.FromHex("#FFB300"), arrow.Transform)
                .Transform.LocalRotation = VectorMath.Euler(180f, 0f, 0f);
            arrow.GameObject.AddComponent<ImageAnimator>(a =>
            {
                a._maxScale = new Vector3(1.25f);
                a._minScale = Vector3.One;
                a._scaleTime = 0.45f;
            });

            var player = new GameObject("Player");
            player.Transform.Position = new Vector3(middle, 0f, -40f); // off screen: only its cash and ladders matter here
            var agent = player.AddComponent<NavMeshAgent>(a => a.Speed = 5f);
            var cash = player.AddComponent<SoftCurrencyHolder>();
            var carried = new GameObject("Player Carried", player.Transform);
            var view = player.AddComponent<BoxStackView>(v => v._container = carried.Transform);
            var stack = player.AddComponent<PlayerStackPresenter>(p =>
            {
                p._view = view;
                // Capacity 4 and the agent's speed of 5 are the starting points that the upgrade
                // ladders in BuildScreen continue from.
                p._capacity = 4;
                p._stackableTypes = new StackableLayerMask(-1);
            });
            player.AddComponent<CharacterFigure>();
            BuildScreen(cash, stack, agent, scene.Mechanics[0]);
        }
        return scene;
    }

    /// <summary>
    /// Expects the caller's build scope to be open. It creates the visible controls first, then the
    /// components that take them as references.
    /// </summary>
    private static void BuildScreen(SoftCurrencyHolder cash, PlayerStackPresenter stack, NavMeshAgent agent, Mechanic hire)
    {
        var canvas = CanvasFit.ScreenCanvas(new GameObject("Screen Canvas"), new Vector2(1080f, 1920f));
        var screen = UIElements.CreateElement("Safe Area", canvas.Transform).StretchToParent();

        var cashPanel = UIElements.CreateElement("Cash Panel", screen.Transform).Place(new Vector2(0f, 1f), new Vector2(360f, 110f), new Vector2(30f, -40f));
        cashPanel.GameObject.AddComponent<Image>(i => i.Color = Panel);
        var amount = SceneKit.CoinAmount("Amount", cashPanel.Transform, 70f, 20f, 110f, 60f, Coin);
        cashPanel.GameObject.AddComponent<CurrencyView>(v =>
        {
            v._holder = cash;
            v._currencyText = amount;
        });

        // The height is 130 for the heading plus three rows. The rows start at 130 and follow at
        // RowHeight steps, so the third ends at the board's lower edge; another row needs the 3
        // raised as well.
        var panel = UpgradePanelKit.Board(screen.Transform, "UPGRADES", new Vector2(1000f, 130f + 3 * UpgradePanelKit.RowHeight), new Vector2(0f, 40f), Panel);
        var (capacityButton, capacityFill, capacityPrice) = UpgradePanelKit.Ladder(panel.Transform, "CAPACITY", 130f, Green);
        var (speedButton, speedFill, speedPrice) = UpgradePanelKit.Ladder(panel.Transform, "SPEED", 130f + UpgradePanelKit.RowHeight, Green);
        var (hireButton, hirePrice) = UpgradePanelKit.Hire(panel.Transform, "HIRE A MECHANIC", 130f + 2 * UpgradePanelKit.RowHeight, Green);

        var stand = new GameObject("Hire Stand");
        var standZone = new GameObject("Hire Stand Zone", stand.Transform);
        var menu = panel.GameObject.AddComponent<UpgradeMenu>(m =>
        {
            m._capacityButton = capacityButton;
            m._speedButton = speedButton;
            m._fillCapacityImage = capacityFill;
            m._fillSpeedImage = speedFill;
            m._capacityPriceText = capacityPrice;
            m._speedPriceText = speedPrice;
            m._stackPresenter = stack;
            m._agent = agent;
            // Capacity climbs 4, 6, 8, 10 and speed 5, 5.5, 6, 6.5, with the price last in each
            // entry. The default cash of 740 pays for either first step or the 500 hire, but not
            // all three, which cost 770.
            m._capacityUpgrades = [new CapacityUpgrade(1, 6, 150), new CapacityUpgrade(2, 8, 400), new CapacityUpgrade(3, 10, 900)];
            m._speedUpgrades = [new SpeedUpgrade(1, 5.5f, 120), new SpeedUpgrade(2, 6f, 300), new SpeedUpgrade(3, 6.5f, 700)];
        });
        var saves = cash.GameObject.AddComponent<PlayerSavePresenter>(p =>
        {
            p._guid = "showcase-player";
            p._stackPresenter = stack;
            p._agent = agent;
            p._upgradeMenu = menu;
            p._softCurrencyHolder = cash;
        });
        // Menu and save presenter refer to each other, so one link has to wait until both exist.
        // It is set before the caller's build scope closes.
        menu._savePresenter = saves;
        // The stand shows the hire price; the mechanics of the scene are at work already.
        standZone.AddComponent<AssistantPurchaseButton>(s =>
        {
            s._guid = "showcase-hire";
            s._purchaseZone = standZone;
            s._button = hireButton;
            s._text = hirePrice;
            s._softCurrencyHolder = cash;
            // This mechanic was built with the bench scene and is not created by the button.
            s._assistant = hire;
            s._countUpgrade = new CountUpgrade(1, 0f, 500);
        });
    }
}
