/*
 * Builds the whole demo scene in code from a single call to Build, which creates the objects and
 * leaves the running to their own components. The order inside Build carries the data: BuildUi
 * comes first and hands out the stick and the controls, BuildPlayer needs that stick, Wire joins
 * the controls to the finished player, and BuildCounter watches the player's transform. The state
 * of the carry button lives in locals captured by its click handler, so a rebuilt scene starts
 * afresh. The small helpers at the end each create one element, image, text or shape and return it
 * for further set-up.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Showcase;

/// <summary>
/// A small scene that shows what the presentation draws: a floor with shapes of every kind and their
/// shadows, the character walked with the touch stick or WASD, sparks, world labels, a world-space
/// stack counter that fades in while the character is near, and a screen panel
/// with a button (carry), a filling ring, a slider (walk speed), a drop-down (shirt colour) and an
/// input field (the name over the character's head).
/// </summary>
public static class ShowcaseScene
{
    public const string CrateName = "Crate";
    public const string TitleName = "Showcase Title";
    public const string TitleText = "Pitlane showcase";
    public const string PlayButtonName = "GarageButton";
    /// <summary>
    /// Taken from the garage scene's own constant, so the button that loads it keeps pointing at
    /// the right scene if that index changes.
    /// </summary>
    public const int GarageSceneIndex = Pitlane.Game.Scenes.Garage.GarageScene.BuildIndex;
    public const string PlayerName = "Player";
    public const string CounterName = "StackCounter";

    private static readonly Color PanelColor = new(0.09f, 0.11f, 0.16f, 0.82f);
    private static readonly Color Accent = Color.FromHex("#F28C28");
    private static readonly Color Light = new(0.95f, 0.96f, 0.98f);
    /// <summary>
    /// The order matters twice: the names fill the drop-down in this order, and the index it
    /// reports picks the colour from the same row.
    /// </summary>
    private static readonly (string Name, Color Color)[] Shirts =
    {
        ("Blue shirt", Color.FromHex("#2F7FD8")),
        ("Green shirt", Color.FromHex("#2FA35A")),
        ("Red shirt", Color.FromHex("#D8402F")),
    };

    public static void Build(Runtime runtime)
    {
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 12.5f, -6.5f);
        camera.Transform.Rotation = VectorMath.Euler(58f, 0f, 0f);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = Color.FromHex("#9CC7E8");
        });

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Intensity = 0.85f;
            l.Ambient = new Color(0.42f, 0.44f, 0.5f);
        });

        Shape("Floor", PrimitiveShape.Plane, new Vector3(0f, 0f, 2f), new Vector3(14f, 1f, 24f), Color.FromHex("#A7ADB3"), shadows: false);
        // Stepping by 2 gives only -1 and 1, so two lines are laid at x = -2.9 and x = 2.9. Each
        // is 0.01 high and centred at 0.005, which puts its underside at floor level and its top
        // just above the floor.
        for (var i = -1; i <= 1; i += 2)
            Shape("Line", PrimitiveShape.Box, new Vector3(i * 2.9f, 0.005f, 3.5f), new Vector3(0.14f, 0.01f, 10f), Color.FromHex("#F2D13A"), shadows: false);

        var crate = Shape(CrateName, PrimitiveShape.Box, new Vector3(-2.2f, 0.6f, 6.2f), new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex("#D2452F"));
        crate.Transform.Rotation = VectorMath.Euler(0f, 20f, 0f);
        var sign = new GameObject("Sign");
        // Shares the crate's x and z; the crate's top is at 1.2 (centre 0.6 plus half of 1.2), so
        // the label floats 0.55 above it.
        sign.Transform.Position = new Vector3(-2.2f, 1.75f, 6.2f);
        sign.AddComponent<WorldLabel>(l =>
        {
            l.Text = "PARTS";
            l.Size = 0.5f;
            l.Color = Color.White;
        });
        var barrel = Shape("Barrel", PrimitiveShape.Cylinder, new Vector3(2.3f, 0.7f, 6.4f), new Vector3(0.9f, 0.7f, 0.9f), Color.FromHex("#2E6FD6"));
        Shape("Ball", PrimitiveShape.Sphere, new Vector3(2.5f, 0.45f, 3.2f), new Vector3(0.9f, 0.9f, 0.9f), Color.FromHex("#F2C230"));
        Shape("Cone", PrimitiveShape.Cone, new Vector3(-2.5f, 0.4f, 3.3f), new Vector3(0.6f, 0.8f, 0.6f), Color.FromHex("#F07A1A"));
        Shape("Post", PrimitiveShape.Capsule, new Vector3(0.2f, 0.75f, 8.6f), new Vector3(0.5f, 0.75f, 0.5f), Color.FromHex("#7D4FC4"));
        var floating = Shape("Floating", PrimitiveShape.Box, new Vector3(0.3f, 2.2f, 6.2f), new Vector3(0.6f, 0.6f, 0.6f), Color.FromHex("#3FBF6A"));
        floating.AddComponent<Spinner>();

        var sparks = new GameObject("Sparks", barrel.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 45f;
            p.Lifetime = 1.1f;
            p.StartSpeed = 3.2f;
            p.StartSize = 0.22f;
            p.StartColor = Color.FromHex("#FFB230");
            p.GravityModifier = 0.7f;
            p.ConeAngle = 22f;
            p.EndSizeMultiplier = 0.3f;
            p.EndAlphaMultiplier = 0f;
            p.Randomness = 0.3f;
        });

        // Must run before BuildPlayer and Wire, which take the controls it hands out.
        BuildUi(out var stick, out var carry, out var shirt, out var speed, out var name);
        var player = BuildPlayer(stick);
        Wire(player, carry, shirt, speed, name);
        // Stands over the cone, at the same x and z. The player starts at x 0, z 2.4, about 2.66
        // away along the ground, which is inside ProximityFade's default radius of 3.5, so the
        // counter fades in at once.
        BuildCounter(new Vector3(-2.5f, 1.75f, 3.3f), player.Transform);
    }

    private static GameObject BuildPlayer(ShowcaseStick stick)
    {
        var player = new GameObject(PlayerName);
        player.Transform.Position = new Vector3(0f, 0f, 2.4f);
        player.Transform.Rotation = VectorMath.Euler(0f, 200f, 0f); // turned to the camera
        player.AddComponent<Animator>();
        var figure = player.AddComponent<CharacterFigure>();
        player.AddComponent<ShowcaseWalker>(w => w.Stick = stick);
        player.AddComponent<TrailEmitter>(t =>
        {
            t.Time = 1.2f;
            t.Width = 0.35f;
            t.Color = new Color(0.2f, 0.25f, 0.35f, 0.35f);
        });
        // A child of the player, so the tag moves with it. The name field finds it by searching
        // the player for a WorldLabel, so a second label under the player could be the one that
        // gets renamed.
        var tag = new GameObject("NameTag", player.Transform);
        tag.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        tag.AddComponent<WorldLabel>(l =>
        {
            l.Text = "Mechanic";
            l.Size = 0.38f;
            l.Color = Color.FromHex("#FFE9A8");
        });
        _ = figure;
        return player;
    }

    /// <summary>
    /// Connects the controls to the player through their events. The handlers look the player's
    /// components up when they fire, so nothing here holds on to them, but the figure, animator and
    /// walker must still be on the player at that moment.
    /// </summary>
    private static void Wire(GameObject player, Button carry, Dropdown shirt, Slider speed, InputField name)
    {
        // Captured by the click handler together with the flag below, so both last from click to
        // click.
        var pile = new List<GameObject>();
        var carrying = false;
        carry.Clicked += () =>
        {
            var figure = player.GetComponent<CharacterFigure>()!;
            var animator = player.GetComponent<Animator>()!;
            // Flipped before anything else, because the trigger, the boxes' visibility and the
            // button's text all follow the new state. The first click gives true: start carrying,
            // show the boxes, write "Drop".
            carrying = !carrying;
            animator.SetTrigger(carrying ? CharacterFigure.StartCarryingTrigger : CharacterFigure.StopCarryingTrigger);
            // The boxes are made on the first click only; later clicks hide and show the same
            // three.
            if (pile.Count == 0)
            {
                for (var i = 0; i < 3; i++)
                {
                    var box = new GameObject("Carried", figure.CarryAnchor);
                    // Centres lie at 0.12, 0.36 and 0.60 above the anchor. With boxes 0.22 high,
                    // the 0.24 step leaves a gap of 0.02 between them, and the 17 degree twist per
                    // box makes the pile look hand-stacked.
                    box.Transform.LocalPosition = new Vector3(0f, 0.12f + i * 0.24f, 0f);
                    box.Transform.LocalRotation = VectorMath.Euler(0f, i * 17f, 0f);
                    box.AddComponent<ShapeRenderer>(r =>
                    {
                        r.Shape = PrimitiveShape.Box;
                        r.Size = new Vector3(0.42f, 0.22f, 0.34f);
                        // Boxes 0 and 2 get the first colour and box 1 the second. The loop
                        // variable is shared by the lambdas, so this relies on the set-up running
                        // before the loop moves on.
                        r.Color = i % 2 == 0 ? Color.FromHex("#C9A36B") : Color.FromHex("#B08850");
                        r.CastShadows = false;
                    });
                    pile.Add(box);
                }
            }
            foreach (var box in pile) box.SetActive(carrying);
            if (carry.GetComponentInChildren<Text>() is { } label) label.Value = carrying ? "Drop" : "Carry";
        };
        // The index comes straight from the drop-down and is not checked, so its options must stay
        // exactly the rows of Shirts.
        shirt.ValueChanged += index => MaterialSlots.SetColor(player, "Shirt", Shirts[index].Color);
        speed.ValueChanged += v => player.GetComponent<ShowcaseWalker>()!.MetresPerSecond = v;
        name.ValueChanged += text =>
        {
            // An emptied field brings back the default name instead of leaving a blank tag; the
            // same word is set in BuildPlayer, so change both together.
            if (player.GetComponentInChildren<WorldLabel>() is { } tag) tag.Text = text.Length == 0 ? "Mechanic" : text;
        };
    }

    /// <summary>A world-space stack counter over the cone stack, shown while the character is near.</summary>
    private static void BuildCounter(Vector3 at, Transform player)
    {
        var go = new GameObject(CounterName);
        go.Transform.Position = at;
        // The angle repeats the camera's pitch from Build; tilt one and the other must follow.
        go.Transform.Rotation = VectorMath.Euler(58f, 0f, 0f); // faces the camera
        go.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.WorldSpace;
            // At 0.01 metres per unit, the 200 by 90 panel below measures 2 by 0.9 metres in the
            // world.
            c.MetresPerUnit = 0.01f;
        });
        var rect = go.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(200f, 90f);
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<ProximityFade>(f =>
        {
            f.Group = group;
            f.Watched = player;
        });
        AddImage(Element("Back", go.Transform).StretchToParent(), PanelColor, "Rounded");
        var count = Element("Count", go.Transform).StretchToParent();
        // Lifts the text's lower edge by 30 units to leave room for the bar underneath.
        count.OffsetMin = new Vector2(0f, 30f);
        AddText(count, "3/8", 42f, Light, TextAlignment.MiddleCenter, bold: true);
        var barBack = Element("BarBack", go.Transform).Place(new Vector2(0.5f, 0f), new Vector2(160f, 16f), new Vector2(0f, 16f));
        AddImage(barBack, new Color(1f, 1f, 1f, 0.2f));
        var bar = AddImage(Element("Bar", barBack.Transform).StretchToParent(), Accent);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Matches the fixed "3/8" text above; no code here updates either, so change them
        // together.
        bar.FillAmount = 3f / 8f;
    }

    // ---- UI -----------------------------------------------------------------------------------

    private static void BuildUi(out ShowcaseStick stick, out Button carry, out Dropdown shirt, out Slider speed, out InputField name)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1080f, 1920f));
        canvasGo.AddComponent<Pitlane.Game.Scenes.CanvasFit>();
        var root = canvasGo.Transform;

        // Title bar and frame-rate readout.
        var bar = Element("TitleBar", root).Place(new Vector2(0f, 1f), new Vector2(1000f, 120f), new Vector2(40f, -40f));
        AddImage(bar, PanelColor, "Rounded").RaycastTarget = false;
        var title = Element(TitleName, bar.Transform).StretchToParent();
        title.OffsetMin = new Vector2(36f, 0f);
        AddText(title, TitleText, 60f, Light, TextAlignment.MiddleLeft, bold: true);
        var fps = Element("Fps", bar.Transform).StretchToParent();
        fps.OffsetMax = new Vector2(-36f, 0f);
        // The label starts empty and is written by the readout once it has a frame time to work
        // from.
        bar.GameObject.AddComponent<FrameRateReadout>().Label = AddText(fps, "", 44f, Accent, TextAlignment.MiddleRight);

        // The control panel, fading in at start.
        var panel = Element("Panel", root).Place(new Vector2(0.5f, 0f), new Vector2(1000f, 560f), new Vector2(0f, 40f));
        AddImage(panel, PanelColor, "Panel");
        // Starts invisible because FadeIn tweens the alpha up to 1; from any higher value the fade
        // would be shortened or lost.
        var group = panel.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        panel.GameObject.AddComponent<FadeIn>(f => f.Group = group);

        // Row 1: button, drop-down, ring.
        var button = Element("CarryButton", panel.Transform).Place(new Vector2(0f, 1f), new Vector2(300f, 130f), new Vector2(40f, -40f));
        AddImage(button, Accent, "Rounded");
        carry = button.GameObject.AddComponent<Button>();
        AddText(Element("Label", button.Transform).StretchToParent(), "Carry", 52f, Color.White, TextAlignment.MiddleCenter, bold: true);

        // Row 1 adds up across the 1000-unit panel: the button ends at 340, this starts at 370 and
        // ends at 790, and the 150-unit ring with its 40 margin begins at 810.
        var drop = Element("ShirtDropdown", panel.Transform).Place(new Vector2(0f, 1f), new Vector2(420f, 130f), new Vector2(370f, -40f));
        AddImage(drop, Light, "Rounded");
        var caption = Element("Caption", drop.Transform).StretchToParent();
        caption.OffsetMin = new Vector2(28f, 0f);
        shirt = drop.GameObject.AddComponent<Dropdown>();
        shirt.CaptionText = AddText(caption, "", 44f, Color.FromHex("#1E2430"), TextAlignment.MiddleLeft);
        shirt.OptionFontSize = 44f;
        shirt.OptionTextColor = Color.FromHex("#1E2430");
        shirt.AddOptions(Shirts.Select(s => s.Name));

        var ringBack = Element("RingBack", panel.Transform).Place(new Vector2(1f, 1f), new Vector2(150f, 150f), new Vector2(-40f, -30f));
        // The faint full ring stays as the background, while the same picture on top is filled by
        // RingFiller.
        AddImage(ringBack, new Color(1f, 1f, 1f, 0.18f), "Ring").RaycastTarget = false;
        var ring = Element("Ring", ringBack.Transform).StretchToParent();
        var ringImage = AddImage(ring, Accent, "Ring");
        ringImage.RaycastTarget = false;
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillOrigin = FillOrigins.RadialTop;
        ringImage.FillAmount = 0f;
        var ringLabel = AddText(Element("Percent", ringBack.Transform).StretchToParent(), "0%", 36f, Light, TextAlignment.MiddleCenter);
        ringBack.GameObject.AddComponent<RingFiller>(f =>
        {
            f.Ring = ringImage;
            f.Label = ringLabel;
        });

        // Row 2: slider.
        AddText(Element("SpeedLabel", panel.Transform).Place(new Vector2(0f, 1f), new Vector2(220f, 90f), new Vector2(40f, -220f)), "Speed", 44f, Light, TextAlignment.MiddleLeft);
        var sliderRect = Element("SpeedSlider", panel.Transform).Place(new Vector2(0f, 1f), new Vector2(640f, 90f), new Vector2(280f, -220f));
        // An invisible image over the whole 640 by 90 area takes the presses, since the track,
        // fill and handle are all closed to raycasts.
        AddImage(sliderRect, Color.Clear);
        var track = Element("Track", sliderRect.Transform);
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        // The anchors span the parent's width at mid-height, so a width of 0 here means "as wide
        // as the parent" and 22 is the actual height.
        track.SizeDelta = new Vector2(0f, 22f);
        AddImage(track, new Color(1f, 1f, 1f, 0.25f), "Rounded").RaycastTarget = false;
        var fill = Element("Fill", track.Transform).StretchToParent();
        AddImage(fill, Accent, "Rounded").RaycastTarget = false;
        var handleArea = Element("HandleArea", sliderRect.Transform).StretchToParent();
        var handle = Element("Handle", handleArea.Transform);
        handle.SizeDelta = new Vector2(70f, 70f);
        AddImage(handle, Color.White, "Circle").RaycastTarget = false;
        speed = sliderRect.GameObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.HandleRect = handle;
        });
        speed.MinValue = 1f;
        speed.MaxValue = 7f;
        // Set without raising the event, as nothing is wired yet. It has to equal ShowcaseWalker's
        // default speed, or the slider would show a speed the character doesn't walk at until it
        // is moved.
        speed.SetValueWithoutNotify(3.5f);

        // Row 3: input field.
        var field = Element("NameField", panel.Transform).Place(new Vector2(0f, 1f), new Vector2(600f, 120f), new Vector2(40f, -370f));
        AddImage(field, Light, "Rounded");
        var textRect = Element("Text", field.Transform).StretchToParent();
        textRect.OffsetMin = new Vector2(28f, 0f);
        var placeholderRect = Element("Placeholder", field.Transform).StretchToParent();
        // The same inset as the typed text, so the hint sits exactly where the typing will appear.
        placeholderRect.OffsetMin = new Vector2(28f, 0f);
        name = field.GameObject.AddComponent<InputField>();
        name.TextComponent = AddText(textRect, "", 44f, Color.FromHex("#1E2430"), TextAlignment.MiddleLeft);
        name.PlaceholderComponent = AddText(placeholderRect, "", 44f, new Color(0.12f, 0.14f, 0.19f, 0.45f), TextAlignment.MiddleLeft);
        name.Placeholder = "Name the mechanic";
        name.CharacterLimit = 24;

        // Into the playable garage floor (scene 1).
        var play = Element(PlayButtonName, panel.Transform).Place(new Vector2(0f, 1f), new Vector2(300f, 120f), new Vector2(660f, -370f));
        AddImage(play, Color.FromHex("#3DBE6A"), "Rounded");
        AddText(Element("Label", play.Transform).StretchToParent(), "Garage", 52f, Color.White, TextAlignment.MiddleCenter, bold: true);
        // Wired here and not in Wire because it needs nothing from the player.
        play.GameObject.AddComponent<Button>().Clicked += () => SceneManager.LoadScene(GarageSceneIndex);

        // The touch stick, shown where a press the UI didn't take goes down.
        var stickRing = Element("StickRing", root);
        // Anchored to the bottom-left corner because ShowcaseStick places the ring at the pointer
        // position divided by the canvas scale. A press at (200, 300) with scale 0.5 puts it at
        // (400, 600); other anchors would shift it away from the finger.
        stickRing.AnchorMin = Vector2.Zero;
        stickRing.AnchorMax = Vector2.Zero;
        stickRing.SizeDelta = new Vector2(240f, 240f);
        // Closed to raycasts, like the knob, because the stick ignores presses that land on UI.
        AddImage(stickRing, new Color(1f, 1f, 1f, 0.35f), "Ring").RaycastTarget = false;
        var knob = Element("StickKnob", stickRing.Transform);
        // At full deflection the knob's centre is 90 units out, so its edge reaches 145 and
        // overhangs the ring's 120.
        knob.SizeDelta = new Vector2(110f, 110f);
        AddImage(knob, new Color(1f, 1f, 1f, 0.8f), "Circle").RaycastTarget = false;
        // Sits on the canvas and not on the ring, because it switches the ring off between presses
        // and must keep updating to notice the next one.
        stick = canvasGo.AddComponent<ShowcaseStick>(s =>
        {
            s.Ring = stickRing;
            s.Knob = knob;
        });
    }

    private static RectTransform Element(string name, Transform parent) => UIElements.CreateElement(name, parent);

    private static Image AddImage(RectTransform rect, Color color, string icon = "") =>
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Icon = icon;
        });

    private static Text AddText(RectTransform rect, string value, float size, Color color, TextAlignment alignment, bool bold = false) =>
        rect.GameObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.Bold = bold;
        });

    /// <summary>
    /// The size is given through the transform's scale, unlike the carried boxes, which set the
    /// renderer's Size.
    /// </summary>
    private static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, bool shadows = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
            r.CastShadows = shadows;
        });
        return go;
    }
}
