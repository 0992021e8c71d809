using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

namespace Pitlane.Game.Scenes;

/// <summary>Small builders the scene builders share: shapes, labels, zone volumes, piles and UI panels.</summary>
internal static class SceneKit
{
    public static GameObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color,
        Transform? parent = null, bool shadows = true)
    {
        var go = new GameObject(name, parent);
        if (parent is null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
            r.CastShadows = shadows;
        });
        return go;
    }

    /// <summary>A flat coloured pad on the floor that marks where a zone is, with a darker rim so it stands out from the floor.</summary>
    public static GameObject FloorMark(string name, Transform parent, Vector3 size, Color color, FloorMarkStyle? style = null)
    {
        var s = style ?? FloorMarkStyle.Default;
        var edge = Color.Lerp(color, Color.Black, s.RimShade);
        Shape(name + " Rim", PrimitiveShape.Box, new Vector3(0f, s.RimThickness / 2f, 0f), new Vector3(size.X + 2f * s.Rim, s.RimThickness, size.Z + 2f * s.Rim), edge, parent, shadows: false);
        return Shape(name, PrimitiveShape.Box, new Vector3(0f, s.Thickness / 2f, 0f), new Vector3(size.X, s.Thickness, size.Z), color, parent, shadows: false);
    }

    /// <summary>
    /// A floor mark that grows a little while the player stands on it: the mark under a holder of
    /// scale 1 with its own trigger volume, so the marker's scale never touches the mark's size.
    /// </summary>
    public static GameObject ScalingFloorMark(string name, Transform parent, Vector3 size, Color color, FloorMarkStyle? style = null)
    {
        var marks = style ?? FloorMarkStyle.Default;
        var holder = new GameObject(name + " Scaler", parent);
        var mark = FloorMark(name, holder.Transform, size, color, marks);
        holder.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(size.X, 2f, size.Z);
            c.Center = new Vector3(0f, 1f, 0f);
            c.IsTrigger = true;
        });
        holder.AddComponent<ImageScaler>(s =>
        {
            s._maxScale = new Vector3(marks.Grow, 1f, marks.Grow);
            s._scaleTime = marks.GrowTime;
        });
        return mark;
    }

    /// <summary>
    /// A name plate by a zone: a dark plate with white letters. Lying flat on the floor by default; given
    /// the camera's pitch it stands on the floor facing the camera, with letters large enough to read on
    /// a phone (<see cref="StandingFontSize"/> canvas units, 1 cm each).
    /// </summary>
    public static Canvas Nameplate(string text, Transform parent, Vector3 localPosition, float width = 160f, Color? plateColor = null, float? facingPitch = null)
    {
        var standing = facingPitch is not null;
        var height = standing ? StandingFontSize + 14f : 46f;
        var at = standing ? localPosition + new Vector3(0f, height * 0.01f / 2f * MathF.Sin(facingPitch!.Value * MathF.PI / 180f), 0f) : localPosition;
        var plate = WorldPanel(text + " Nameplate", parent, at, new Vector2(width, height), facingPitch ?? 90f);
        var background = UIElements.CreateElement("Plate", plate.Transform).StretchToParent();
        background.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = plateColor ?? Content.PlaygroundLayout.PlateColor;
            i.RaycastTarget = false;
        });
        var caption = UIElements.CreateElement("Name", plate.Transform).StretchToParent();
        caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = standing ? StandingFontSize : 30f;
            t.Bold = true;
            t.BestFit = true;
        });
        return plate;
    }

    /// <summary>The letter size of a standing name plate, in canvas units (1 cm each).</summary>
    public const float StandingFontSize = 44f;

    /// <summary>How wide a standing plate needs to be for its text at full size.</summary>
    public static float PlateWidth(string text, float atLeast) => MathF.Max(atLeast, text.Length * StandingFontSize * 0.62f + 24f);

    public static WorldLabel Label(string text, Transform parent, Vector3 localPosition, float size = 0.4f)
    {
        var go = new GameObject(text + " Label", parent);
        go.Transform.LocalPosition = localPosition;
        return go.AddComponent<WorldLabel>(l =>
        {
            l.Text = text;
            l.Size = size;
            l.Color = Color.White;
        });
    }

    /// <summary>A trigger box of the given size standing on the floor at the object's position.</summary>
    public static T TriggerVolume<T>(GameObject owner, Vector3 size) where T : Behaviour, new()
    {
        owner.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0f, size.Y / 2f, 0f);
            c.IsTrigger = true;
        });
        return owner.AddComponent<T>();
    }

    /// <summary>A pile of items in a box grid, with its presenter on <paramref name="owner"/>.</summary>
    public static TPresenter Pile<TPresenter>(GameObject owner, Vector3 containerPosition, int capacity, int mask,
        Vector2 grid, Vector3 spacing, Transform? parent = null) where TPresenter : StackPresenter, new()
    {
        var container = new GameObject(owner.Name + " Pile", parent);
        container.Transform.Position = containerPosition;
        var view = owner.AddComponent<BoxStackView>(v =>
        {
            v._container = container.Transform;
            v._size = ((int)grid.X, 1, (int)grid.Y);
            v._distanceBetweenObjects = spacing;
        });
        return owner.AddComponent<TPresenter>(p =>
        {
            p._view = view;
            p._capacity = capacity;
            p._stackableTypes = new StackableLayerMask(mask);
        });
    }

    /// <summary>A world-space panel that faces a camera of the given pitch, centred at the position.</summary>
    /// <summary>A coin icon at the left of a panel and a bold amount beside it; returns the amount's text.</summary>
    public static Text CoinAmount(string name, Transform panel, float coinSize, float coinLeft, float textLeft, float fontSize, Color coinColor)
    {
        var coin = UIElements.CreateElement("Coin", panel).Place(new Vector2(0f, 0.5f), new Vector2(coinSize, coinSize), new Vector2(coinLeft, 0f));
        coin.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Circle";
            i.Color = coinColor;
            i.RaycastTarget = false;
        });
        var amount = UIElements.CreateElement(name, panel).StretchToParent();
        amount.OffsetMin = new Vector2(textLeft, 0f);
        return amount.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Bold = true;
            t.Alignment = TextAlignment.MiddleLeft;
        });
    }

    public static Canvas WorldPanel(string name, Transform parent, Vector3 localPosition, Vector2 size, float pitch)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.Rotation = VectorMath.Euler(pitch, 0f, 0f);
        // Signs in the world are read, not pressed: a press on one goes to the stick.
        var canvas = go.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.WorldSpace;
            c.MetresPerUnit = 0.01f;
            c.ReceivesPointer = false;
        });
        canvas.RectTransform.SizeDelta = size;
        return canvas;
    }

    /// <summary>
    /// Hides <paramref name="panel"/> until the player stands within <paramref name="reach"/> of
    /// <paramref name="area"/> (a box on the floor there), fading it in then and out again on leaving.
    /// </summary>
    public static void FadeInNear(Canvas panel, Transform area, Vector3 reach)
    {
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var zone = new GameObject(panel.GameObject.Name + " Reach", area);
        zone.Transform.LocalPosition = Vector3.Zero;
        var trigger = TriggerVolume<PlayerCollisionTrigger>(zone, reach);
        panel.GameObject.AddComponent<OnPlayerView>(v =>
        {
            v.Trigger = trigger;
            v.CanvasGroup = group;
        });
    }

    /// <summary>The timer ring of a zone: a radial image in a fading group on a flat panel over the zone.</summary>
    public static TimerView TimerRing(Transform zone, StackInteractableZone interactable, Color color)
    {
        var view = Ring(zone, new Vector3(0f, 0.04f, 0f), 150f, 90f, color);
        view.GameObject.AddComponent<StackInteractableTimeView>(t =>
        {
            t._stackInteractableZone = interactable;
            t._timerView = view;
        });
        return view;
    }

    /// <summary>A radial ring in a fading group, on a panel of the given pitch; nothing shown until its timer starts.</summary>
    public static TimerView Ring(Transform parent, Vector3 localPosition, float size, float pitch, Color color)
    {
        var canvas = WorldPanel("Timer Ring", parent, localPosition, new Vector2(size, size), pitch);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var ring = UIElements.CreateElement("Ring", canvas.Transform).StretchToParent();
        var image = ring.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Ring";
            i.Color = color;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = FillOrigins.RadialTop;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        return canvas.GameObject.AddComponent<TimerView>(v =>
        {
            v._timerCanvasGroup = group;
            v._timerImage = image;
        });
    }

    /// <summary>The "count/capacity" label over a pile, shown while a carrier stands in the trigger.</summary>
    public static StackCountView Counter(Transform parent, Vector3 localPosition, StackPresenter stack,
        Trigger<StackPresenter> trigger, float pitch, Color? panelColor = null)
    {
        var canvas = WorldPanel("Stack Counter", parent, localPosition, new Vector2(110f, 52f), pitch);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var background = UIElements.CreateElement("Background", canvas.Transform).StretchToParent();
        background.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = panelColor ?? Content.PlaygroundLayout.PanelColor;
            i.RaycastTarget = false;
        });
        var label = UIElements.CreateElement("Count", canvas.Transform).StretchToParent();
        var text = label.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 36f;
            t.Bold = true;
        });
        return canvas.GameObject.AddComponent<StackCountView>(v =>
        {
            v._stackPresenter = stack;
            v._trigger = trigger;
            v._canvasGroup = group;
            v._text = text;
        });
    }

    /// <summary>
    /// The floating touch stick: a ring and a knob that appear where a press starts on the screen and
    /// follow it, hidden until then.
    /// </summary>
    public static void TouchStick(Inputer inputer, RectTransform screen, float ringSize, float knobSize)
    {
        var wheel = UIElements.CreateElement("Stick", screen.Transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(ringSize, ringSize));
        var ring = UIElements.CreateElement("Stick Ring", wheel.Transform).StretchToParent();
        ring.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Ring";
            i.Color = new Color(1f, 1f, 1f, 0.55f);
            i.RaycastTarget = false;
        });
        var knob = UIElements.CreateElement("Stick Knob", wheel.Transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(knobSize, knobSize));
        knob.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Circle";
            i.Color = new Color(1f, 1f, 1f, 0.85f);
            i.RaycastTarget = false;
        });
        knob.GameObject.AddComponent<CircleOfInput>(c =>
        {
            c.Inputer = inputer;
            c.Ring = ring;
        });
        var wheelOfInput = wheel.GameObject.AddComponent<WheelOfInput>(w =>
        {
            w.Inputer = inputer;
            w.Parent = screen;
        });
        wheel.GameObject.SetActive(false);
        inputer.GameObject.AddComponent<WheelShower>(s =>
        {
            s.Inputer = inputer;
            s.WheelOfInput = wheelOfInput;
            s.ShowInputWheel = true;
        });
    }
}
